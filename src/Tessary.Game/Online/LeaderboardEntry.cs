using System.Globalization;
using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// One row of a leaderboard: rank, avatar, name and score. The avatar appears once its picture is in the
/// avatar folder; until then the row shows without it.
/// </summary>
public sealed class LeaderboardEntry : Component
{
    public const float Width = 860f;
    /// <summary>Row height; with the list's spacing the rows lie <see cref="Pitch"/> apart, as scrolling counts them.</summary>
    public const float Height = 140f;
    public const float Pitch = 150f;
    /// <summary>Room between either end of the row and what it shows there (the rank's disc, the score), so the highlight frames both alike.</summary>
    public const float EndRoom = 23f;
    public const float FadeSeconds = 0.3f;
    /// <summary>Characters of the random suffix that every display name carries.</summary>
    public const int NameSuffixLength = 4;
    /// <summary>Avatars larger than this are scaled down once, so a big upload costs no more to draw than a small one.</summary>
    public const int AvatarPixels = 128;

    // Decoding is the costly part of showing an avatar, so a frame decodes a few and the rest wait.
    private const int DecodesPerFrame = 4;

    private static readonly RunLocal<AvatarSprites> Avatars = new();

    public string _displayName = "";
    public int _position;
    public int _value;
    public string _avatarUrl = "";
    /// <summary>The avatar still has to be loaded.</summary>
    public bool _setAvatarImage;

    /// <summary>Where the avatar is looked for, worked out once: the row looks every frame until it is there.</summary>
    private string? _avatarFile;

    public Text nameText = null!;
    public Text valueText = null!;
    public Text positionText = null!;
    public Image avatarImage = null!;
    public Image? bgImage;
    /// <summary>The disc behind the rank of the first three.</summary>
    public Image? medal;

    private static readonly Color[] MedalColors = [new(1f, 0.78f, 0.2f), new(0.75f, 0.79f, 0.86f), new(0.85f, 0.52f, 0.27f)];

    public void Init(string? displayName, int position, int value, string avatarUrl)
    {
        _displayName = displayName ?? "";
        _position = position + 1;
        _value = value;
        nameText.Value = WithoutSuffix(_displayName);
        valueText.Value = value.ToString("N0", NumberCulture.Current);
        positionText.Value = _position.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(true);
        if (medal is not null)
        {
            medal.GameObject.SetActive(_position <= MedalColors.Length);
            if (_position <= MedalColors.Length) medal.Color = MedalColors[_position - 1];
        }
        _avatarUrl = avatarUrl ?? "";
        _avatarFile = _avatarUrl.Length == 0 ? null : AvatarFile(_avatarUrl);
        avatarImage.GameObject.SetActive(false);
        _setAvatarImage = true;
    }

    /// <summary>The name as players chose it: the last <see cref="NameSuffixLength"/> characters dropped; a shorter name has no suffix and shows whole.</summary>
    public static string WithoutSuffix(string displayName) =>
        displayName.Length < NameSuffixLength ? displayName : displayName[..^NameSuffixLength];

    /// <summary>
    /// The avatar's file: the avatar folder and the fourth "/"-separated part of the address (the account
    /// id). Null when the address has fewer parts, or that part is not a plain file name.
    /// </summary>
    public static string? AvatarFile(string avatarUrl)
    {
        var parts = avatarUrl.Split('/');
        if (parts.Length < 4 || !PlayfabManager.IsPlainFileName(parts[3])) return null;
        return Path.Combine(Application.PersistentDataPath, PlayfabManager.Instance?.avatarPath ?? PlayfabManager.DefaultAvatarPath, parts[3]);
    }

    public void FadeInEntry()
    {
        HideEntry();
        foreach (var graphic in Faded())
            if (graphic is not null) graphic.TweenAlpha(1f, FadeSeconds);
    }

    public void HideEntry()
    {
        foreach (var graphic in Faded())
            if (graphic is not null) graphic.Color = Color.white.WithAlpha(0f);
    }

    public void HighLightEntry(bool show) => bgImage?.GameObject.SetActive(show);

    public void SetBoldText() => valueText.Bold = true;

    private Graphic?[] Faded() => [nameText, valueText, avatarImage, positionText, bgImage];

    protected override void OnUpdate()
    {
        if (!_setAvatarImage) return;
        if (_avatarFile is not { } file)
        {
            // No picture can ever come for this address: stop looking.
            _setAvatarImage = false;
            return;
        }
        var avatars = Avatars.Value ??= new AvatarSprites();
        if (!avatars.TryGet(file, GameObject.Runtime.Clock.FrameCount, out var sprite)) return;
        _setAvatarImage = false;
        if (sprite is null) return;
        avatarImage.Sprite = sprite;
        avatarImage.GameObject.SetActive(true);
    }

    /// <summary>Avatars decoded this run, by file, so a picture shown in several rows and lists is read once.</summary>
    private sealed class AvatarSprites
    {
        private readonly Dictionary<string, Sprite?> _byFile = new(StringComparer.Ordinal);
        private long _frame = -1;
        private int _decodedThisFrame;

        /// <summary>False while the picture cannot be had yet (missing, still being written, or this frame's decodes are spent); then true with the sprite, or none for a file that is no picture.</summary>
        public bool TryGet(string file, long frame, out Sprite? sprite)
        {
            if (_byFile.TryGetValue(file, out sprite)) return true;
            if (frame != _frame)
            {
                _frame = frame;
                _decodedThisFrame = 0;
            }
            if (_decodedThisFrame >= DecodesPerFrame || !StoredFile.Exists(file) || IsLocked(file)) return false;
            _decodedThisFrame++;
            sprite = Sprite.FromFile(file, Vector2.Zero, out var error);
            if (sprite is null) Log.Warning($"Avatar {Path.GetFileName(file)} is not shown: {error}");
            else if (sprite.Picture is { } picture && (picture.Width > AvatarPixels || picture.Height > AvatarPixels))
                sprite = Sprite.Create(Picture.ScaleTexture(picture, AvatarPixels, AvatarPixels), sprite.Path, Vector2.Zero);
            _byFile[file] = sprite;
            return true;
        }

        /// <summary>Another writer still holds it: opening it alone for reading and writing fails.</summary>
        private static bool IsLocked(string file)
        {
            try
            {
                using var _ = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                return false;
            }
            catch (IOException)
            {
                return true;
            }
            catch (UnauthorizedAccessException)
            {
                // Not ours to write, but it can still be read.
                return false;
            }
        }
    }

    /// <summary>A row as the leaderboard lists use it, under <paramref name="parent"/>.</summary>
    internal static LeaderboardEntry Build(RectTransform parent, Sprite highlight)
    {
        var row = ViewKit.Element(parent, "Leaderboard Row", new Vector2(Width, Height));
        var bg = ViewKit.Fill(row, "Highlight").GameObject.AddComponent<Image>();
        bg.Sprite = highlight;
        bg.RaycastTarget = false;
        var rank = new Vector2(-Width / 2f + EndRoom + 42f, 0f);
        var medal = ViewKit.Rounded(row, "Medal", new Vector2(84f), rank, Color.white, 42f);
        medal.RaycastTarget = false;
        var position = ViewKit.Label(row, "Position", "", 50f, Color.white, rank, new Vector2(110f, Height), bold: true);
        var frame = ViewKit.Rounded(row, "AvatarFrame", new Vector2(104f), new Vector2(-245f, 0f), Palette.OnDark.WithAlpha(0.16f), 52f);
        frame.RaycastTarget = false;
        var avatar = ViewKit.Rounded(frame.RectTransform, "Avatar", new Vector2(96f), Vector2.Zero, Color.white, 0f);
        avatar.RaycastTarget = false;
        var name = ViewKit.Label(row, "Name", "", 46f, Color.white, new Vector2(20f, 0f), new Vector2(400f, Height), alignment: TextAnchor.MiddleLeft);
        // Names come from other players, up to the server's length: one line, cut short where even the smaller size is too wide.
        name.Wrap = false;
        name.Ellipsis = true;
        var value = ViewKit.Label(row, "Score", "", 48f, Color.white, new Vector2(Width / 2f - EndRoom - 110f, 0f), new Vector2(220f, Height),
            alignment: TextAnchor.MiddleRight);
        return row.GameObject.AddComponent(new LeaderboardEntry
        {
            nameText = name,
            valueText = value,
            positionText = position,
            avatarImage = avatar,
            bgImage = bg,
            medal = medal,
        });
    }
}
