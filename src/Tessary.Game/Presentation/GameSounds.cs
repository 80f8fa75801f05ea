using System.Collections.Concurrent;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The game's sound files under Resources/Audio (made by tools/generate_audio.py), each as one clip whose
/// length is read from its WAV header the first time it is asked for.
/// </summary>
public static class GameSounds
{
    public const string Folder = "Audio";

    // Per run: each run reads its own resource folder.
    private static readonly RunLocal<ConcurrentDictionary<string, AudioClip>> clips = new();

    public static AudioClip[] Place => [Clip("Place1"), Clip("Place2"), Clip("Place3")];

    /// <summary>From the smallest clear to the largest.</summary>
    public static AudioClip[] LineClear => [Clip("Clear1"), Clip("Clear2"), Clip("Clear3"), Clip("Clear4")];

    public static AudioClip Turn => Clip("Turn");
    public static AudioClip Bomb => Clip("Bomb");
    public static AudioClip Drill => Clip("Drill");
    public static AudioClip Detonator => Clip("Detonator");
    public static AudioClip Undo => Clip("Undo");
    public static AudioClip StageUp => Clip("StageUp");
    public static AudioClip GameOver => Clip("GameOver");
    public static AudioClip NewHighscore => Clip("NewHighscore");
    public static AudioClip Button => Clip("Button");
    public static AudioClip MenuMusic => Clip("MenuMusic");
    public static AudioClip GameMusic => Clip("GameMusic");

    public static AudioClip[] All =>
        [.. Place, .. LineClear, Turn, Bomb, Drill, Detonator, Undo, StageUp, GameOver, NewHighscore, Button, MenuMusic, GameMusic];

    /// <summary>Has the device read every file now, while a scene loads, rather than at a sound's first play mid-game.</summary>
    public static void Preload(Runtime runtime)
    {
        foreach (var clip in All) runtime.Audio.Device.LoadClip(clip);
    }

    /// <summary>
    /// The one clip of the file Audio/<paramref name="name"/>.wav. A file that cannot be read is logged and gives
    /// a clip of unknown length (0).
    /// </summary>
    public static AudioClip Clip(string name) => (clips.Value ??= new(StringComparer.Ordinal)).GetOrAdd(name, static key =>
    {
        var path = Folder + "/" + key + ".wav";
        var file = Path.Combine(Runtime.Require().Resources.RootFolder, path);
        if (WaveFile.TryReadLength(file, out var seconds, out var error)) return new AudioClip(path, seconds);
        Log.Error($"Sound {path} could not be read ({error}); its length is unknown.");
        return new AudioClip(path);
    });
}
