/*
 * Spins its object ten full turns about the vertical axis at constant speed over two seconds while
 * raising it one world unit; Start launches both tweens once and they run out on their own.
 */
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Game.Feedback;

/// <summary>A coin that spins and rises a little when it appears.</summary>
public sealed class CoinMoveToTarget : Behaviour
{
    private const float SpinDegrees = 3600f;
    private const float RiseUnits = 1f;      // world units
    private const float Seconds = 2f;

    protected override void Start()
    {
        var t = transform;
        float angle = 0f;
        Tweens.To(() => angle, a =>
        {
            angle = a;
            t.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * QuaternionExt.Deg2Rad);
        }, SpinDegrees, Seconds).SetEase(Ease.Linear).SetTarget(t);
        t.DOMoveY(t.position.Y + RiseUnits, Seconds);
    }
}
