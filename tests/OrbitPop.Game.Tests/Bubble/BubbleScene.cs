using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;
using OrbitPop.Game.Scenes;

namespace OrbitPop.Game.Tests.Bubble;

using OrbitPop.Game.Bubble;

/// <summary>
/// A small play-scene stand-in: the layer table, a pool, the manager with the state machine and
/// a centre anchor that carries the grid. Statics are reset on the way in and out.
/// </summary>
internal sealed class BubbleScene : IDisposable
{
    public const float Step = 0.02f;

    public readonly HeadlessHost Host;
    public readonly ObjectPool Pool;
    public readonly BubbleManager Manager;
    public readonly FsmDetails Fsm;
    public readonly Attachable Center;
    public readonly Rigidbody2D CenterBody;
    private readonly GameObject _managerObject;

    public BubbleScene(int bubbles = 12, int circles = 2)
    {
        ResetStatics();
        Host = new HeadlessHost(frameTime: Step);
        BubblePrefabs.ConfigurePhysicsLayers(Host.Runtime.Physics);

        var poolObject = new GameObject(BubbleManager.ObjectPoolName);
        var pool = new ObjectPool();
        pool.Entries.Add(new ObjectPool.ObjectPoolEntry { Template = BubblePrefabs.BubbleTemplate, Count = bubbles });
        pool.Entries.Add(new ObjectPool.ObjectPoolEntry { Template = BubblePrefabs.WakeUpCircleTemplate, Count = circles });
        Pool = (ObjectPool)poolObject.AddComponent(pool);

        _managerObject = new GameObject("Bubble Manager");
        Manager = (BubbleManager)_managerObject.AddComponent(new BubbleManager { ThrowableBubbleKinds = BubblePrefabs.ThrowableBubbleKinds() });
        Fsm = BubblePrefabs.AddStateMachine(_managerObject);

        // The carrier: a kinematic body the tests can turn at will.
        var center = new GameObject(StickyStaticBubble.ObjectName) { layer = Layers.Default };
        CenterBody = center.AddComponent<Rigidbody2D>();
        CenterBody.bodyType = RigidbodyType2D.Kinematic;
        CenterBody.gravityScale = 0f;
        center.AddComponent<CircleCollider2D>().radius = Parameters.BubbleRadius;
        center.AddComponent<Attachable>();
        Center = center.AddComponent<StickyStaticBubble>().Attachable;
    }

    public static void ResetStatics()
    {
        GameStatics.Reset();
    }

    /// <summary>A bubble taken from the pool, placed and hung on the centre the way level set-up does it.</summary>
    public Bubble PlaceInGrid(string name, Vector3 localPlace, BubbleKind.Kinds kind = BubbleKind.Kinds.Green)
    {
        var bubble = Manager.CreateBubble(name, (int)kind)!;
        bubble.transform.SetParent(_managerObject.transform, true);
        bubble.transform.position = Center.transform.TransformPoint(localPlace);
        bubble.RaiseTrigger(Triggers.StartInGrid);
        bubble.Attachable.SetCarrier(Center);
        bubble.SetLocalPositionInGrid(localPlace);
        return bubble;
    }

    /// <summary>A bubble fresh from the pool in the given state, without going through the table.</summary>
    public Bubble FreshBubble(BubbleKind.Kinds kind = BubbleKind.Kinds.Red) => Manager.CreateBubble("fresh", (int)kind)!;

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
    }
}
