using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tessary.Engine;

/// <summary>
/// A fingerprint of everything a frame shows: the screen, the camera and its effect, the background colours,
/// every mesh, sprite and line the world pass would draw, and the interface's draw list. Two frames with the
/// same fingerprint look the same, so a host may present the last one again instead of drawing it. It is
/// taken from the drawn state itself, not from a list of things known to animate, so a tween, a spinner or a
/// popup added later counts without anyone telling it. The world counts its own changes (<see cref="WorldContents.Version"/>),
/// so it is not read back object by object.
/// </summary>
public sealed class FrameSignature
{
    private const ulong Prime = 0x100000001B3UL;
    private ulong _hash;

    /// <summary>The fingerprint of what <paramref name="runtime"/> would draw with this interface draw list.</summary>
    public ulong Of(Runtime runtime, IReadOnlyList<UIDrawItem> interfaceItems)
    {
        _hash = 0xCBF29CE484222325UL;
        Add(runtime.ScreenSize.x);
        Add(runtime.ScreenSize.y);
        runtime.ShaderGlobals.AddTo(this);
        if (runtime.MainCamera is { } camera) AddCamera(camera);
        AddWorld(runtime.World);
        Add(interfaceItems.Count);
        for (var i = 0; i < interfaceItems.Count; i++) AddItem(interfaceItems[i]);
        return _hash;
    }

    private void AddCamera(Camera camera)
    {
        Add(camera.Transform.LocalToWorldMatrix);
        Add(camera.OrthographicSize);
        Add(camera.NearClipPlane);
        Add(camera.FarClipPlane);
        Add(camera.BackgroundColor);
        if (camera.Effect is not { } effect) return;
        Add(effect.ShaderPath);
        for (var i = 0; i < effect.FloatCount; i++)
        {
            var (name, value) = effect.GetFloat(i);
            Add(name);
            Add(value);
        }
    }

    private void AddWorld(WorldContents world)
    {
        var version = world.Version;
        Add((int)version);
        Add((int)(version >> 32));
    }

    private void AddItem(in UIDrawItem item)
    {
        Add(RuntimeHelpers.GetHashCode(item.Graphic));
        Add(item.Rect.x);
        Add(item.Rect.y);
        Add(item.Rect.width);
        Add(item.Rect.height);
        var m = item.LocalToScreen;
        Add(m.M11); Add(m.M12); Add(m.M21); Add(m.M22); Add(m.M31); Add(m.M32);
        Add(item.Color);
        Add(item.GroupAlpha);
        if (item.Clip is { } clip)
        {
            Add(clip.x);
            Add(clip.y);
            Add(clip.width);
            Add(clip.height);
        }
        switch (item.Graphic)
        {
            case Text text:
                Add(text.Value);
                Add(text.FontSize);
                Add(text.Bold ? 1 : 0);
                Add((int)text.Alignment);
                Add(text.Wrap ? 1 : 0);
                Add(text.LineSpacing);
                break;
            case Image image:
                Add(image.Sprite?.Path);
                Add(image.CornerRadius);
                Add(image.OutlineColor);
                Add(image.OutlineWidth);
                break;
        }
    }

    internal void Add(Color color)
    {
        Add(color.r);
        Add(color.g);
        Add(color.b);
        Add(color.a);
    }

    private void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13);
        Add(m.M21); Add(m.M22); Add(m.M23);
        Add(m.M31); Add(m.M32); Add(m.M33);
        Add(m.M41); Add(m.M42); Add(m.M43);
    }

    internal void Add(string? text)
    {
        if (text is null)
        {
            Add(-1);
            return;
        }
        Add(text.Length);
        foreach (var c in text) Add((int)c);
    }

    private void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    private void Add(int value) => _hash = (_hash ^ (uint)value) * Prime;
}
