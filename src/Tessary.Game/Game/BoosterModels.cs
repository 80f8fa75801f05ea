using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The booster templates: each a booster object with its pick-up collider and a model built from cubes,
/// modelled about the model's z axis (the board's depth axis once the tray tilts the model like the board),
/// so the idle spin turns it about its own length.
/// </summary>
public static class BoosterModels
{
    public const string Drill = "Boosters/DrillBooster";
    public const string Detonator = "Boosters/DetonatorBooster";
    public const string Undo = "Boosters/UndoBooster";

    /// <summary>The parts below are drawn on a unit booster; this makes a resting model fill most of its slot.</summary>
    private const float ModelSize = 1.45f;

    private static readonly Color DrillBody = new(1f, 0.62f, 0.16f);
    private static readonly Color DrillGrip = new(0.22f, 0.24f, 0.3f);
    private static readonly Color Steel = new(0.8f, 0.83f, 0.88f);
    private static readonly Color DetonatorBody = new(0.86f, 0.22f, 0.2f);
    private static readonly Color DetonatorStripe = new(1f, 0.84f, 0.2f);
    private static readonly Color Handle = new(0.24f, 0.24f, 0.3f);
    private static readonly Color Arrow = new(0.2f, 0.68f, 0.98f);

    /// <summary>Registers the three templates under their resource paths; returns them in tray order.</summary>
    public static List<Template> Register(Runtime runtime) =>
        [runtime.Templates.Register(Drill, BuildDrill), runtime.Templates.Register(Detonator, BuildDetonator), runtime.Templates.Register(Undo, BuildUndo)];

    /// <summary>A housing with a grip towards the viewer, a chuck, and a fluted bit pointing into the board.</summary>
    public static GameObject BuildDrill()
    {
        var (root, model) = Booster<DrillBooster>("DrillBooster", out var drill);
        Part(model, "Grip", new Vector3(0.3f, 0.3f, 0.3f), new Vector3(0f, 0f, -0.85f), DrillGrip);
        Part(model, "Housing", new Vector3(0.5f, 0.5f, 0.42f), new Vector3(0f, 0f, -0.5f), DrillBody);
        Part(model, "Chuck", new Vector3(0.22f, 0.22f, 0.16f), new Vector3(0f, 0f, -0.22f), Steel);
        var bit = Child(model, "Bit");
        // Flat blades turned a little more each step read as the bit's twisted flutes.
        for (var i = 0; i < 8; i++)
        {
            var blade = Part(bit, "Flute " + (i + 1), new Vector3(0.24f, 0.07f, 0.11f), new Vector3(0f, 0f, -0.1f + 0.1f * i), Steel);
            blade.Transform.LocalRotation = Rotations.Euler(0f, 0f, 30f * i);
        }
        Part(bit, "Tip", new Vector3(0.07f, 0.07f, 0.12f), new Vector3(0f, 0f, 0.7f), Steel);
        drill.drillModel = bit;
        root.AddComponent(new BoosterAudio { startAnimationClip = GameSounds.Drill });
        return root;
    }

    /// <summary>A red box with a warning stripe and a T-handled plunger rising towards the viewer.</summary>
    public static GameObject BuildDetonator()
    {
        var (root, model) = Booster<DetonatorBooster>("DetonatorBooster", out _);
        root.AddComponent(new BoosterAudio { startAnimationClip = GameSounds.Detonator });
        Part(model, "Box", new Vector3(0.72f, 0.6f, 0.5f), new Vector3(0f, 0f, 0.05f), DetonatorBody);
        Part(model, "Stripe", new Vector3(0.74f, 0.14f, 0.2f), new Vector3(0f, -0.12f, -0.12f), DetonatorStripe);
        Part(model, "Plunger", new Vector3(0.08f, 0.08f, 0.45f), new Vector3(0f, 0f, -0.42f), Handle);
        Part(model, "Handle", new Vector3(0.62f, 0.11f, 0.11f), new Vector3(0f, 0f, -0.66f), Handle);
        Part(model, "Terminal Left", new Vector3(0.1f, 0.1f, 0.1f), new Vector3(-0.24f, 0.2f, -0.23f), Steel);
        Part(model, "Terminal Right", new Vector3(0.1f, 0.1f, 0.1f), new Vector3(0.24f, 0.2f, -0.23f), Steel);
        return root;
    }

    /// <summary>A three-quarter ring with an arrow head at its counter-clockwise end: the idle spin runs the way it points.</summary>
    public static GameObject BuildUndo()
    {
        var (root, model) = Booster<UndoBooster>("UndoBooster", out _);
        root.AddComponent(new BoosterAudio { activateClip = GameSounds.Undo });
        const float radius = 0.33f;
        const int segments = 10;
        const float startDegrees = 60f;
        const float sweepDegrees = 270f;
        for (var i = 0; i < segments; i++)
        {
            var degrees = startDegrees + sweepDegrees * (i + 0.5f) / segments;
            var segment = Part(model, "Arc " + (i + 1), new Vector3(0.2f, 0.12f, 0.16f), OnRing(radius, degrees), Arrow);
            segment.Transform.LocalRotation = Rotations.Euler(0f, 0f, degrees + 90f);
        }
        var headDegrees = startDegrees + sweepDegrees;
        // Narrowing bars across the ring make the head's triangle, pointing along the turn.
        for (var i = 0; i < 3; i++)
        {
            var along = headDegrees + 8f * i;
            var bar = Part(model, "Head " + (i + 1), new Vector3(0.09f, 0.36f - 0.11f * i, 0.16f), OnRing(radius, along), Arrow);
            bar.Transform.LocalRotation = Rotations.Euler(0f, 0f, along);
        }
        return root;
    }

    private static Vector3 OnRing(float radius, float degrees)
    {
        var radians = degrees * Rotations.DegToRad;
        return new Vector3(MathF.Cos(radians) * radius, MathF.Sin(radians) * radius, 0f);
    }

    /// <summary>The booster object, its pick-up collider and an empty model under it.</summary>
    private static (GameObject root, Transform model) Booster<T>(string name, out T booster) where T : BaseBooster, new()
    {
        var root = new GameObject(name);
        root.AddComponent<BoxCollider2D>();
        var model = Child(root.Transform, "Model");
        booster = new T { graphicsParent = model };
        root.AddComponent(booster);
        return (root, model);
    }

    private static Transform Child(Transform parent, string name)
    {
        var child = new GameObject(name).Transform;
        child.SetParent(parent, keepWorldPlacement: false);
        return child;
    }

    /// <summary>A cube of its own material, so greying or fading one booster leaves the others alone.</summary>
    private static MeshRenderer Part(Transform parent, string name, Vector3 scale, Vector3 position, Color color) =>
        MeshRenderer.AddCube(parent, name, scale * ModelSize, position * ModelSize, color);
}
