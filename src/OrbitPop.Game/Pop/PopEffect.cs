using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Pop;

/// <summary>
/// A burst of particles in the popped bubble's colour that keeps the bubble's motion. Goes back
/// to its pool once every particle has died.
/// </summary>
public sealed class PopEffect : Behaviour
{
    /// <summary>Opacity of the first colour system.</summary>
    public const float alpha = 0.784314f;

    // Each next colour system moves this share of the way to opaque white.
    private const float TowardWhite = 0.3f;

    /// <summary>Tinted in list order, each lighter than the one before. Set by the template.</summary>
    public List<ParticleSystem> colorParticleSystems = new();

    /// <summary>Started, with its children, to play the effect. Set by the template.</summary>
    public ParticleSystem? playParticleSystem;

    private Vector2 _velocity;
    private float _angularVelocity;
    private bool _isPlaying;
    private readonly List<ParticleSystem> _playing = new();

    public Vector2 Velocity => _velocity;

    /// <summary>
    /// Gives the list of the systems it starts room for them, once the template has put them in
    /// place: grown at each effect's first play, it was garbage in play.
    /// </summary>
    public void PrepareForPlay()
    {
        if (playParticleSystem is null) return;
        playParticleSystem.gameObject.GetComponentsInChildren(_playing);
        _playing.Clear();
    }

    public float AngularVelocity => _angularVelocity;

    public void Play(Vector3 position, Vector3 velocity, float angularVelocity, Color c)
    {
        _velocity = new Vector2(velocity.X, velocity.Y);
        _angularVelocity = angularVelocity;
        transform.position = position;

        var color = new Color(c.r, c.g, c.b, alpha);
        foreach (var system in colorParticleSystems)
        {
            system.main.startColor = color;
            color = Lighter(color);
        }

        _playing.Clear();
        if (playParticleSystem is not null) playParticleSystem.gameObject.GetComponentsInChildren(_playing);
        foreach (var system in _playing)
        {
            system.Clear();
            system.Play();
        }
        _isPlaying = true;
    }

    private static Color Lighter(Color c) =>
        new(c.r + (1 - c.r) * TowardWhite, c.g + (1 - c.g) * TowardWhite, c.b + (1 - c.b) * TowardWhite, c.a + (1 - c.a) * TowardWhite);

    protected override void Update()
    {
        float dt = Time.deltaTime;
        var p = transform.position;
        transform.position = new Vector3(p.X + _velocity.X * dt, p.Y + _velocity.Y * dt, p.Z);
        transform.rotation = QuaternionExt.FromZ(_angularVelocity * dt) * transform.rotation;
    }

    protected override void LateUpdate()
    {
        if (!_isPlaying) return;
        foreach (var system in _playing)
            if (system.IsPlayingOrAlive()) return;
        _isPlaying = false;
        ObjectPool.PoolBackOrDestroy(gameObject);
    }
}
