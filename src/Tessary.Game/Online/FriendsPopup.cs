using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Friends by invitation: shows the player's own code to give out, and takes a friend's code, typed on the
/// keyboard, to make the two of them friends on the server.
/// </summary>
public sealed class FriendsPopup : Component
{
    public const string ResourcePath = "Popups/FriendsPopup";
    public const int MaxCodeLength = 16;

    private static readonly CachedTemplate Template = new(ResourcePath);

    public Text ownCodeText = null!;
    public Text codeText = null!;
    public Text statusText = null!;
    public Button addButton = null!;
    public Button closeButton = null!;

    private string _typed = "";
    private bool _sending;

    /// <summary>A friend was made: whatever shows the friends fetches them again.</summary>
    public event Action? FriendAdded;

    public string TypedCode => _typed;

    /// <summary>Opens the popup under <paramref name="parent"/>.</summary>
    public static FriendsPopup? Open(Transform parent)
    {
        var popup = Template.Copy<FriendsPopup>(parent, releaseUnusedAfterLoad: true);
        popup?.Init();
        return popup;
    }

    public void Init()
    {
        var code = PlayfabManager.Instance?.InviteCode ?? "";
        ownCodeText.Value = code.Length > 0 ? code : "-";
        closeButton.OnClick.AddListener(() => PopupView.Dismiss(this));
        addButton.OnClick.AddListener(Send);
        ShowTyped();
    }

    /// <summary>Adds a typed character (letters are taken as capitals) or, with none, removes the last one.</summary>
    public void Type(char? character)
    {
        if (_sending) return;
        if (character is null) _typed = _typed.Length > 0 ? _typed[..^1] : "";
        else if (_typed.Length < MaxCodeLength && char.IsAsciiLetterOrDigit(character.Value)) _typed += char.ToUpperInvariant(character.Value);
        // Typing steers by keys: Enter then sends the code, rather than first bringing up the focus.
        UI.MoveFocusTo(addButton);
        statusText.Value = "";
        ShowTyped();
    }

    protected override void OnUpdate()
    {
        for (var key = Key.A; key <= Key.Z; key++)
            if (Input.KeyWentDown(key)) Type((char)('A' + (key - Key.A)));
        for (var key = Key.Digit0; key <= Key.Digit9; key++)
            if (Input.KeyWentDown(key)) Type((char)('0' + (key - Key.Digit0)));
        if (Input.KeyWentDown(Key.Backspace)) Type(null);
        if (Input.KeyWentDown(Key.Enter)) Send();
    }

    /// <summary>The code as typed, or a soft hint while there is none.</summary>
    private void ShowTyped()
    {
        var typed = _typed.Length > 0;
        codeText.Value = typed ? _typed : Localization.Lookup("FRIENDS_TYPE_HINT", "Type a code");
        codeText.Color = typed ? Palette.Ink : Palette.SoftInk;
        codeText.Bold = typed;
    }

    private void Send()
    {
        if (_sending || _typed.Length == 0 || PlayfabManager.Instance is not { } manager) return;
        _sending = true;
        statusText.Value = Localization.Lookup("FRIENDS_SENDING", "...");
        manager.AddFriend(_typed, _ =>
        {
            if (!this.IsAlive()) return;
            _sending = false;
            _typed = "";
            ShowTyped();
            // The count is of the players who entered this player's code, not of this friend: it goes to the
            // style and the achievement that wait for it, and is not told here.
            statusText.Value = Localization.Lookup("FRIENDS_ADDED", "Friend added!");
            FriendAdded?.Invoke();
        }, problem =>
        {
            if (!this.IsAlive()) return;
            _sending = false;
            statusText.Value = Localization.Lookup(problem switch
            {
                PlayfabManager.UnknownInviteCode => "FRIENDS_UNKNOWN_CODE",
                PlayfabManager.OwnInviteCode => "FRIENDS_OWN_CODE",
                _ => "FRIENDS_FAILED",
            });
        });
    }

    internal static GameObject BuildTemplate()
    {
        var popup = ViewKit.Popup("FriendsPopup", new Vector2(900f, 1100f));
        var panel = popup.Panel;
        ViewKit.Title(panel, "").Localize("FRIENDS_TITLE");
        var view = popup.Root.AddComponent<FriendsPopup>();
        view.closeButton = ViewKit.CloseButton(panel, new Vector2(370f, 470f));
        ViewKit.Label(panel, "OwnCaption", "", 44f, Palette.SoftInk, new Vector2(0f, 300f), new Vector2(760f, 70f)).Localize("FRIENDS_YOUR_CODE");
        view.ownCodeText = ViewKit.Label(panel, "OwnCode", "", 90f, Palette.Ink, new Vector2(0f, 200f), new Vector2(760f, 110f), bold: true);
        ViewKit.Label(panel, "EnterCaption", "", 44f, Palette.SoftInk, new Vector2(0f, 50f), new Vector2(760f, 70f)).Localize("FRIENDS_ENTER_CODE");
        var field = ViewKit.Rounded(panel, "CodeField", new Vector2(640f, 130f), new Vector2(0f, -70f), Palette.SwitchOff.WithAlpha(0.5f), 30f);
        field.OutlineColor = Palette.Of(ButtonStyle.Primary).face;
        field.OutlineWidth = 6f;
        view.codeText = ViewKit.Label(field.RectTransform, "Code", "", 70f, Palette.Ink, Vector2.Zero, new Vector2(600f, 130f), bold: true);
        view.statusText = ViewKit.Label(panel, "Status", "", 40f, Palette.SoftInk, new Vector2(0f, -200f), new Vector2(760f, 100f));
        view.addButton = ViewKit.Button(panel, "AddButton", "", ButtonStyle.Primary, new Vector2(0f, -380f), new Vector2(560f, 150f)).Localize("FRIENDS_ADD");
        return popup.Root;
    }
}
