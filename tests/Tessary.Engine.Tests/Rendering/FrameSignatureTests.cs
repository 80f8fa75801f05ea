/*
 * Checks that FrameSignature yields the same number while the picture stays the same and another
 * number after a visible change. The constructor builds one small scene with a block, a hidden
 * child, a sprite, a line and a text label, and Current takes the signature of it. xUnit creates a
 * new instance for each test case, so one change never carries over into the scene of the next.
 * The theory takes its case names from Changes and applies them through Change.
 */
using System.Numerics;

namespace Tessary.Engine.Tests.Rendering;

/// <summary>A frame that looks like the last keeps its fingerprint; any change a player could see gives a new one.</summary>
public sealed class FrameSignatureTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly FrameSignature _signature = new();
    private readonly MeshRenderer _block;
    private readonly Text _label;
    private readonly GameObject _hidden;
    private readonly SpriteRenderer _blast;
    private readonly LineRenderer _trail;

    public FrameSignatureTests()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        _block = new GameObject("Block").AddComponent<MeshRenderer>();
        _hidden = new GameObject("Hidden");
        // The hidden object sits below the visible block, so moving or recolouring it tests that
        // inactive children of drawn parents are left out.
        _hidden.Transform.SetParent(_block.Transform);
        _hidden.AddComponent<MeshRenderer>();
        _hidden.SetActive(false);
        _blast = new GameObject("Blast").AddComponent<SpriteRenderer>();
        _trail = new GameObject("Trail").AddComponent<LineRenderer>();
        _trail.SetPositions([Vector3.Zero, Vector3.One]);
        var screen = RectTransform.Create("Screen");
        screen.GameObject.AddComponent<Canvas>();
        _label = RectTransform.Create("Label", screen).GameObject.AddComponent<Text>();
        _label.Value = "12";
        // One frame runs before any signature is taken, so the newly built scene has had its first
        // step and later differences come from the test's own change.
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The layout is brought up to date in the same call, so a changed label or screen size is seen
    /// without another step.
    /// </summary>
    private ulong Current() => _signature.Of(_host.Runtime, _host.Runtime.UI.UpdateLayout());

    /// <summary>
    /// Each name needs a case in Change. A name without one alters nothing, and the theory then
    /// fails because both signatures are equal.
    /// </summary>
    public static TheoryData<string> Changes =>
        ["moved", "tweening", "recoloured", "text", "shown", "background", "screen", "picture resized", "picture on top", "trail bent", "trail widened"];

    private void Change(string change)
    {
        switch (change)
        {
            case "moved": _block.Transform.LocalPosition += new Vector3(0.01f, 0f, 0f); break;
            // Only starts a tween of one second; the block moves during the steps that follow, so
            // this case depends on frames being run after Change.
            case "tweening": _block.Transform.TweenLocalPosition(new Vector3(5f, 0f, 0f), 1f); break;
            case "recoloured": _block.Material.Color = new Color(1f, 0f, 0f); break;
            case "text": _label.Value = "13"; break;
            case "shown": _hidden.SetActive(true); break;
            case "background": Shader.SetGlobalColor("ColorTop", new Color(0f, 0f, 1f)); break;
            case "screen": _host.Runtime.SetScreenSize(new Vector2Int(600, 960)); break;
            case "picture resized": _blast.Size = new Vector2(2f, 1f); break;
            case "picture on top": _blast.SortingOrder = 3; break;
            case "trail bent": _trail.SetPositions([Vector3.Zero, Vector3.UnitX]); break;
            case "trail widened": _trail.Width = 0.3f; break;
        }
    }

    [Fact]
    public void Frames_in_which_nothing_changed_share_one_signature()
    {
        // The same _signature instance serves both readings, with 30 idle frames between them, so
        // the passing of time by itself must not enter the number.
        var first = Current();
        _host.Step(30);
        // Setting what is already there changes nothing a player could see, nor does what moves or fades hidden.
        _block.Transform.LocalPosition = _block.Transform.LocalPosition;
        _block.Material.Color = _block.Material.Color;
        _blast.Size = _blast.Size;
        _hidden.Transform.LocalPosition += Vector3.UnitX;
        _hidden.GetComponent<MeshRenderer>()!.Material.Color = new Color(0f, 1f, 0f);

        Assert.Equal(first, Current());
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_visible_change_gives_a_new_signature(string change)
    {
        var before = Current();

        Change(change);
        // Gives the change time to show: the tween needs frames to leave its starting position.
        _host.Step(2);

        Assert.NotEqual(before, Current());
    }
}
