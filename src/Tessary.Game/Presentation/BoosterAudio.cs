using Tessary.Engine;

namespace Tessary;

/// <summary>The booster it sits on sounds as its use animation starts and again as its effect takes place; either clip may be left unset.</summary>
public sealed class BoosterAudio : BaseAudio
{
    public AudioClip? startAnimationClip;
    public AudioClip? activateClip;
    public BaseBooster? booster;
    public AudioSource? activateSource;
    public AudioSource? startAnimSource;

    protected override void OnCreate()
    {
        booster ??= GetComponent<BaseBooster>();
        if (booster is null) return;
        if (activateClip is not null) activateSource ??= CreateSndFxSource();
        if (startAnimationClip is not null) startAnimSource ??= CreateSndFxSource();
        booster.OnBoosterActivated += PlayActivate;
        booster.OnStartAnimation += PlayStartAnimation;
    }

    protected override void OnDestroy()
    {
        if (booster is null) return;
        booster.OnBoosterActivated -= PlayActivate;
        booster.OnStartAnimation -= PlayStartAnimation;
    }

    private void PlayActivate(BaseBooster used) => activateSource?.PlayOneShot(activateClip);

    private void PlayStartAnimation() => startAnimSource?.PlayOneShot(startAnimationClip);
}
