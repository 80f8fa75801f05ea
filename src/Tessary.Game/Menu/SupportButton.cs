using Tessary.Engine;

namespace Tessary;

/// <summary>A button that composes a support e-mail with the player's details.</summary>
public sealed class SupportButton : Component
{
    public Button? supportButton;

    protected override void OnCreate() => supportButton?.OnClick.AddListener(static () => OnlineHooks.Current.SendSupportEmail());
}
