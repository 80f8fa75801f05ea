using System.Numerics;

namespace Tessary.Engine;

/// <summary>
/// Short-lived little cubes thrown out by effects: each flies from where it was emitted, falls, spins, shrinks
/// and fades over its lifetime. The pieces are built once, when the pool starts, as hidden children of the
/// pool's object and reused, so a burst allocates nothing; they go with the pool's object (and its scene).
/// Positions are world positions: keep the pool's object at the origin, unturned and unscaled.
/// </summary>
public sealed class ParticlePool : Component
{
    /// <summary>How many pieces can fly at once; an emission beyond that is dropped.</summary>
    public int Capacity { get; init; } = 192;

    /// <summary>World units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -32f, 0f);

    /// <summary>Degrees per second about each piece's own axis.</summary>
    public float SpinSpeed { get; set; } = 540f;

    /// <summary>The last part of a piece's life over which it fades out, as a fraction of its lifetime.</summary>
    public float FadeFraction { get; set; } = 0.4f;

    private struct Piece
    {
        public Vector3 Velocity;
        public Vector3 SpinAxis;
        public Color Color;
        public float Size;
        public float Age;
        public float Lifetime;
    }

    private Piece[] _pieces = [];
    private MeshRenderer[] _renderers = [];
    private int _alive;

    public int AliveCount => _alive;

    protected internal override void OnCreate()
    {
        _pieces = new Piece[Capacity];
        _renderers = new MeshRenderer[Capacity];
        for (var i = 0; i < Capacity; i++)
        {
            var renderer = MeshRenderer.AddCube(Transform, "Particle", Vector3.One, Vector3.Zero, Color.white);
            renderer.GameObject.SetActive(false);
            _renderers[i] = renderer;
        }
    }

    /// <summary>Throws one piece; false when every piece is in flight.</summary>
    public bool Emit(Vector3 position, Vector3 velocity, Color color, float size, float lifetime)
    {
        if (_alive >= _renderers.Length || lifetime <= 0f || size <= 0f) return false;
        var index = _alive++;
        // Spin axes vary with the direction of flight, so a burst does not turn in step.
        var axis = Vector3.Cross(velocity, Vector3.UnitZ) + new Vector3(0.3f, 0.5f, 0.8f);
        _pieces[index] = new Piece
        {
            Velocity = velocity,
            SpinAxis = Vector3.Normalize(axis),
            Color = color,
            Size = size,
            Age = 0f,
            Lifetime = lifetime,
        };
        var renderer = _renderers[index];
        var transform = renderer.Transform;
        transform.LocalPosition = position;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = new Vector3(size);
        renderer.Material.Color = color;
        renderer.GameObject.SetActive(true);
        return true;
    }

    /// <summary>Every piece lands at once: the pool is empty again.</summary>
    public void Clear()
    {
        for (var i = 0; i < _alive; i++) _renderers[i].GameObject.SetActive(false);
        _alive = 0;
    }

    protected internal override void OnUpdate()
    {
        var delta = GameTime.DeltaTime;
        var i = 0;
        while (i < _alive)
        {
            ref var piece = ref _pieces[i];
            piece.Age += delta;
            if (piece.Age >= piece.Lifetime)
            {
                Retire(i);
                continue;
            }
            piece.Velocity += Gravity * delta;
            var transform = _renderers[i].Transform;
            transform.LocalPosition += piece.Velocity * delta;
            transform.LocalRotation = Quaternion.CreateFromAxisAngle(piece.SpinAxis, piece.Age * SpinSpeed * (MathF.PI / 180f));
            var life = piece.Age / piece.Lifetime;
            transform.LocalScale = new Vector3(piece.Size * (1f - 0.6f * life));
            var fadeStart = 1f - FadeFraction;
            var alpha = life <= fadeStart || FadeFraction <= 0f ? 1f : 1f - (life - fadeStart) / FadeFraction;
            _renderers[i].Material.Color = piece.Color.WithAlpha(piece.Color.a * alpha);
            i++;
        }
    }

    /// <summary>The last live piece takes the retired one's place, so the live ones stay packed at the front.</summary>
    private void Retire(int index)
    {
        var last = --_alive;
        _renderers[index].GameObject.SetActive(false);
        if (index == last) return;
        _pieces[index] = _pieces[last];
        (_renderers[index], _renderers[last]) = (_renderers[last], _renderers[index]);
    }
}
