using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;

namespace OrbitPop.Game.Bubble;

// Grid membership: the joint to the carrier, the sleeper's place on it, the landing push.
public partial class Bubble
{
    public bool IsInGrid() => _isInGrid;

    /// <summary>Sets the grid place in the carrier's frame and the attach angle, then joins the grid.</summary>
    public void SetLocalPositionInGrid(Vector3 localPosition)
    {
        Attachable.LocalAnchorPosition = localPosition;
        var carrier = Attachable.GetCarrier();
        float carrierZ = carrier != null ? carrier.transform.eulerZ : 0f;
        Attachable.LocalAnchorOrientation = QuaternionExt.FromZ(transform.eulerZ - carrierZ);
        SetInGrid(true);
    }

    public void SetInGrid(bool inGrid)
    {
        if (_isInGrid == inGrid) return;
        _isInGrid = inGrid;
        if (inGrid)
        {
            Attachable.BecomeReadyForAttachment();
            SpringJointConnect();
            SleeperPutToCarrier();
            BubbleManager?.BubbleAddedToGrid(this);
        }
        else
        {
            Attachable.BecomeNotReadyForAttachment();
            BreakAllNeighbors();
            SpringJointDisconnect();
            SleeperGetFromCarrier();
            BubbleManager?.BubbleRemovedFromGrid(this);
        }
    }

    /// <summary>Hangs the bubble on its carrier at its grid place.</summary>
    public void SpringJointConnect()
    {
        if (_joint2D is null) return;
        var carrierBody = Attachable.GetCarrier()?.GetRigidbody2D();
        if (carrierBody is null) Log.Error($"{name}: carrier has no body to hang on");
        var offsets = BubbleManager.JointOffsetsFor(Attachable.LocalAnchorPosition, Attachable.LocalAnchorOrientation);
        _joint2D.connectedBody = carrierBody;
        _joint2D.linearOffset = offsets.LinearOffset;
        _joint2D.angularOffset = offsets.AngularOffset;
        _joint2D.enabled = true;
    }

    public void SpringJointDisconnect()
    {
        if (_joint2D is null) return;
        _joint2D.connectedBody = null;
        _joint2D.enabled = false;
    }

    /// <summary>The sleeper marks the grid place under the carrier, so it turns with the cluster.</summary>
    public void SleeperPutToCarrier()
    {
        if (Sleeper is null) return;
        var parent = Attachable.GetCarrier()?.GetParentForChildrenOfThisFixed();
        if (parent is null)
        {
            Log.Error($"{name}: carrier has no node for its children");
            return;
        }
        var t = Sleeper.transform;
        t.SetParent(parent, false);
        t.localPosition = Attachable.LocalAnchorPosition;
        t.localRotation = Attachable.LocalAnchorOrientation;
        Sleeper.SetDensityAfterNextPhysicsStep(DesiredDensity);
    }

    public void SleeperGetFromCarrier()
    {
        if (Sleeper is null) return;
        var t = Sleeper.transform;
        t.SetParent(transform, false);
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
    }

    /// <summary>Leaves polygons, graph links and connector lines behind, telling the other ends.</summary>
    public void BreakAllNeighbors()
    {
        DetachFromAllPolys();
        Attachable.BreakAllNeighbors();
        ReturnAllConnectorLines();
    }

    /// <summary>Every frame while awake: the joint stiffens with spring time and with distance from the grid place.</summary>
    protected override void Update()
    {
        if (BubbleManager is null || Sleeper is null || _joint2D is null) return;
        float d = Vector3.DistanceSquared(Sleeper.transform.position, transform.position);
        var strength = BubbleManager.ComputeJointStrength(Time.time - _springStartTime, d, DesiredDensity);
        _joint2D.correctionScale = strength.CorrectionScale;
        _joint2D.maxForce = strength.MaxForce;
        _joint2D.maxTorque = strength.MaxForce;
    }

    /// <summary>A landing shot pushes the whole cluster the way it travelled, at the contact point.</summary>
    public void PushCarrierAsIncomer(Collision2D collision)
    {
        var carrier = _joint2D?.connectedBody;
        if (carrier is null || _rigidbody2D is null || collision.contactCount == 0) return;
        var contact = collision.GetContact(0);
        var n = contact.normal;
        var v = collision.relativeVelocity;
        var impulse = n * (2f * _rigidbody2D.mass * Vector2.Dot(v, n));
        carrier.AddForceAtPosition(impulse, contact.point, ForceMode2D.Impulse);
    }

    // ---- landing ----

    /// <summary>Starts a pop after a landing if the shot completes a group; true when a pop started.</summary>
    public bool StartPoppingAfterLandingIfNecessary() =>
        Parameters.PopEnabled && BubbleManager is not null && BubbleManager.StartPoppingAfterLandingIfNecessary(this);
}
