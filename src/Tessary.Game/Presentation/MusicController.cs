using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The music of the whole run, one instance that survives scene loads: the menu tune in the menu, the game
/// tune in a game (carried on, not restarted, when a game follows a game), and at a game's end the game tune
/// fades out under the game-over reverb while the menu tune fades in.
/// </summary>
public sealed class MusicController : BaseAudio
{
    private static readonly RunLocal<MusicController> live = new();

    public AudioClip? gameplayMusic;
    public AudioClip? menuMusic;
    public float fadeOutDuration = 1f;
    public float fadeInDuration = 4f;
    public AudioSource? gameplayMusicSource;
    public AudioSource? menuMusicSource;

    private GameManager? _gameManager;
    private Tween? _fade;

    public static MusicController? instance => live.Value is { } controller && controller.IsAlive() ? controller : null;

    /// <summary>The scene's controller with the game's two tunes; where one already lives, this copy removes itself.</summary>
    public static void AddToScene() =>
        new GameObject("MusicController").AddComponent(new MusicController { gameplayMusic = GameSounds.GameMusic, menuMusic = GameSounds.MenuMusic });

    protected override void OnCreate()
    {
        if (instance is not null)
        {
            Destroy(GameObject);
            return;
        }
        live.Value = this;
        gameplayMusicSource ??= CreateAudioSource(gameplayMusic, AudioChannel.Music, loop: true);
        menuMusicSource ??= CreateAudioSource(menuMusic, AudioChannel.Music, loop: true);
        GameObject.Runtime.SceneLoaded += HandleScene;
        if (GameObject.Runtime.ActiveScene is { } current) HandleScene(current);
        SceneManager.KeepAcrossScenes(GameObject);
    }

    protected override void OnDestroy()
    {
        if (live.Value != this) return;
        live.Value = null;
        GameObject.Runtime.SceneLoaded -= HandleScene;
        ListenToGameOver(null);
    }

    /// <summary>
    /// Also reached twice for the scene that creates the controller (at once and when it has loaded), so each
    /// step only brings the music to where it should be.
    /// </summary>
    private void HandleScene(SceneDefinition scene)
    {
        if (gameplayMusicSource is null || menuMusicSource is null) return;
        if (scene.BuildIndex != 0)
        {
            // A new game during the game-over fade takes its music back at full volume.
            StopFade();
            gameplayMusicSource.Volume = 1f;
            if (!gameplayMusicSource.IsPlaying)
            {
                AudioManager.TurnOffGameOverReverb();
                gameplayMusicSource.Play();
            }
            if (menuMusicSource.IsPlaying) menuMusicSource.Stop();
            ListenToGameOver(GameManager.Instance);
        }
        else
        {
            ListenToGameOver(null);
            if (gameplayMusicSource.IsPlaying)
            {
                StopFade();
                gameplayMusicSource.Stop();
                gameplayMusicSource.Volume = 1f;
            }
            if (!menuMusicSource.IsPlaying)
            {
                menuMusicSource.Volume = 1f;
                menuMusicSource.Play();
            }
        }
    }

    public void FadeOutGameplay()
    {
        if (gameplayMusicSource is null || menuMusicSource is null) return;
        var gameplay = gameplayMusicSource;
        var menu = menuMusicSource;
        StopFade();
        menu.Volume = 0f;
        AudioManager.TurnOnGameOverReverb();
        _fade = Tween.To(() => gameplay.Volume, v => gameplay.Volume = v, 0f, fadeOutDuration).SetTarget(this).OnComplete(() =>
        {
            gameplay.Stop();
            gameplay.Volume = 1f;
            if (!menu.IsPlaying) menu.Play();
            _fade = Tween.To(() => menu.Volume, v => menu.Volume = v, 1f, fadeInDuration).SetTarget(this);
        });
    }

    private void StopFade()
    {
        _fade?.Kill();
        _fade = null;
    }

    private void ListenToGameOver(GameManager? manager)
    {
        if (_gameManager == manager) return;
        if (_gameManager is not null) _gameManager.OnGameOver -= FadeOutGameplay;
        _gameManager = manager;
        if (manager is not null) manager.OnGameOver += FadeOutGameplay;
    }
}
