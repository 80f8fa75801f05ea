using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Sends its camera's image through the kaleidoscope shader on the way to the screen. The pass is made
/// the first time the camera is switched on and kept for later.
/// </summary>
public sealed class KaleidoscopeBlit : Component
{
    public const string SegmentsInput = "segments";

    /// <summary>Resource path of the fragment shader.</summary>
    public string KaleidoscopeShader = "Shaders/Kaleidoscope";
    /// <summary>Wedges around the centre.</summary>
    public int segments = 6;

    private ScreenEffect? kaleidoscopeMaterial;

    protected override void OnEnable()
    {
        if (GetComponent<Camera>() is not { } camera) return;
        kaleidoscopeMaterial ??= new ScreenEffect(KaleidoscopeShader);
        kaleidoscopeMaterial.SetFloat(SegmentsInput, segments);
        camera.Effect = kaleidoscopeMaterial;
    }

    protected override void OnDisable()
    {
        if (GetComponent<Camera>() is { } camera && camera.Effect == kaleidoscopeMaterial) camera.Effect = null;
    }
}
