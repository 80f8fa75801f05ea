using System.Numerics;
using Raylib_cs;

namespace Tessary.Engine.Raylib;

/// <summary>
/// The interface's plain panels, rounded and outlined, each drawn as one quad whose pixels work out how much of
/// them the rounded rectangle covers: smooth corners at any size, turn and scale, for four vertices where a
/// tessellated panel took over a hundred (a software GL shades every vertex and sets up every triangle on the
/// drawing thread). The quad reaches a pixel beyond the panel's edge, for the edge's smoothing. Its vertices carry
/// the panel in its own units: the texture coordinates are the corner's place from the panel's centre, the
/// position's third component the size of a pixel, and the normal, which Raylib's batch scales to unit length,
/// the corner radius and the width of an outline ring (0 for a filled panel) as ratios to its third component.
/// </summary>
internal sealed class PanelShading : IDisposable
{
    private const string VertexShader = ShaderProgram.VertexStageInputs + """
        out vec2 fragPlace;
        out vec4 fragColor;
        flat out vec4 fragShape;
        flat out float fragPixel;
        void main()
        {
            fragPlace = vertexTexCoord;
            fragColor = vertexColor;
            fragPixel = vertexPosition.z;
            // Half size, corner radius, ring width.
            fragShape = vec4(abs(vertexTexCoord) - vertexPosition.z, vertexNormal.xy / vertexNormal.z);
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    // Coverage ramps over one pixel across the edge.
    private const string FragmentShader = """
        #version 330
        in vec2 fragPlace;
        in vec4 fragColor;
        flat in vec4 fragShape;
        flat in float fragPixel;
        out vec4 finalColor;
        float Outside(vec2 place, vec2 halfSize, float radius)
        {
            vec2 q = abs(place) - halfSize + radius;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
        }
        void main()
        {
            float ring = fragShape.w;
            float covered = clamp(0.5 - Outside(fragPlace, fragShape.xy, fragShape.z) / fragPixel, 0.0, 1.0);
            float beyondHole = clamp(0.5 + Outside(fragPlace, fragShape.xy - ring, max(fragShape.z - ring, 0.0)) / fragPixel, 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * covered * mix(1.0, beyondHole, step(1e-4, ring)));
        }
        """;

    private readonly ShaderProgram _program = new(VertexShader, FragmentShader, "The panel shader could not be built; panels are drawn with square corners.");

    /// <summary>False when the shader could not be built: panels are then plain rectangles.</summary>
    public bool Loaded => _program.Loaded;

    /// <summary>What is queued from here on is drawn through this shader, until <see cref="End"/>.</summary>
    public void Begin() => _program.Begin();

    /// <summary>Back to Raylib's shader.</summary>
    public void End() => _program.End();

    /// <summary>
    /// The quad of <paramref name="rect"/> (own units) with corners of <paramref name="radius"/>, filled, or as a ring
    /// of <paramref name="ringWidth"/> inside its edge; false for an element scaled to nothing.
    /// </summary>
    public static bool Quad(Rect rect, float radius, float ringWidth, Color color, in Matrix3x2 localToScreen, float screenHeight, out CanvasQuad quad)
    {
        quad = default;
        var pixelsPerUnit = CanvasGeometry.PixelsPerUnit(localToScreen);
        if (pixelsPerUnit <= 0f) return false;
        var pixel = 1f / pixelsPerUnit;
        var reach = new Vector2(rect.width, rect.height) * 0.5f + new Vector2(pixel);
        var centre = rect.center;
        quad.UvA = new Vector2(-reach.X, reach.Y);
        quad.UvB = -reach;
        quad.UvC = new Vector2(reach.X, -reach.Y);
        quad.UvD = reach;
        quad.A = CanvasGeometry.ToRaylibScreen(centre + quad.UvA, localToScreen, screenHeight);
        quad.B = CanvasGeometry.ToRaylibScreen(centre + quad.UvB, localToScreen, screenHeight);
        quad.C = CanvasGeometry.ToRaylibScreen(centre + quad.UvC, localToScreen, screenHeight);
        quad.D = CanvasGeometry.ToRaylibScreen(centre + quad.UvD, localToScreen, screenHeight);
        quad.Normal = new Vector3(CanvasGeometry.ClampedRadius(rect, radius), ringWidth, 1f);
        quad.Color = RaylibConvert.ToRaylib(color);
        quad.Depth = pixel;
        return true;
    }

    public void Dispose() => _program.Dispose();
}
