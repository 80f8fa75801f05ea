/*
 * Starts five one-second tweens on one small tree, then checks them part-way and after their end.
 */
using System.Numerics;
using Tessary.Engine;
using static Tessary.Engine.Tests.UserInterface.UIFixture;

namespace Tessary.Engine.Tests.UserInterface;

public sealed class UITweenTests
{
    [Fact]
    public void Element_tweens_pass_through_and_end_on_their_targets()
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(1080, 1920));
        var banner = Element(MakeCanvas().RectTransform, "banner", new Vector2(30, 100), new Vector2(400, 100));
        var group = banner.GameObject.AddComponent<CanvasGroup>();
        var image = banner.GameObject.AddComponent<Image>();
        var label = Element(banner, "label", Vector2.Zero, new Vector2(400, 100)).GameObject.AddComponent<Text>();
        label.Color = new Color(1, 1, 1, 0);

        // Each tween starts from the element's present value, so the label was given alpha 0 above
        // for its fade to 1 to have a way to go.
        group.TweenAlpha(0f, 1f);
        banner.TweenAnchoredPositionY(-90f, 1f);
        banner.TweenSizeDelta(new Vector2(600, 200), 1f);
        image.TweenColor(new Color(1, 0, 0), 1f);
        label.TweenAlpha(1f, 1f);

        host.StepSeconds(0.5f);
        // Wide ranges ask only that the value has left its start and not reached its target,
        // whatever the easing.
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Assert.InRange(banner.AnchoredPosition.Y, -89f, 99f);
        Assert.InRange(label.Alpha, 0.01f, 0.99f);

        // 1.1 seconds in total, past the end of the tweens. The comparisons are exact, so the last
        // update must land on the target itself; x stays 30 because only y was tweened.
        host.StepSeconds(0.6f);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(new Vector2(30, -90), banner.AnchoredPosition);
        Assert.Equal(new Vector2(600, 200), banner.SizeDelta);
        Assert.Equal(new Color(1, 0, 0), image.Color);
        Assert.Equal(new Color(1, 1, 1, 1), label.Color);
    }
}
