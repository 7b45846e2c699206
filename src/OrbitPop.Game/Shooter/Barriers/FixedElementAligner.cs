using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Grid;

namespace OrbitPop.Game.Shooter.Barriers;

/// <summary>
/// Snaps hand-placed fixed anchors onto the hexagonal lattice of the first one when the scene
/// starts, so bubbles hanging on different anchors fit one lattice.
/// </summary>
public sealed class FixedElementAligner : Behaviour
{
    private const float AcrossEpsilon = 1e-5f;  // world units: below this an element sits on the reference row
    private const float LatticeTurnDegrees = 60f;
    private static readonly Vector3 Back = new(0f, 0f, -1f);

    /// <summary>The anchors to align; the first is the reference.</summary>
    public List<Attachable> FixedElements = new();

    protected override void Start() => AlignAllWithFirst();

    public void AlignAllWithFirst()
    {
        if (FixedElements.Count < 2) return;
        var first = FixedElements[0];
        if (FirstSlot(first) is not { } firstSlot) return;
        var firstFrame = FrameOf(first);
        var p0 = firstFrame.TransformPoint(firstSlot.LocalPosition);
        var right = firstFrame.right;
        right = right.LengthSquared() > 0f ? Vector3.Normalize(right) : Vector3.Zero;

        for (int i = 1; i < FixedElements.Count; i++)
        {
            var element = FixedElements[i];
            if (element is null || FirstSlot(element) is not { } slot) continue;
            TurnOntoLattice(element.transform, right);
            var p = FrameOf(element).TransformPoint(slot.LocalPosition);
            var c = NearestLatticePoint(p, p0, right, Parameters.BubbleRadius);
            element.transform.position += c - p;
        }
    }

    // The lattice repeats every 60 degrees: only the remainder of the turn matters.
    private static void TurnOntoLattice(Transform element, Vector3 referenceRight)
    {
        float a = SignedAngle(element.right, referenceRight, Back) % LatticeTurnDegrees;
        element.rotation = Quaternion.CreateFromAxisAngle(Back, a * QuaternionExt.Deg2Rad) * element.rotation;
    }

    /// <summary>
    /// The lattice point nearest to <paramref name="p"/> of the hexagonal lattice through
    /// <paramref name="p0"/> whose rows run along <paramref name="right"/> (unit or zero).
    /// </summary>
    public static Vector3 NearestLatticePoint(Vector3 p, Vector3 p0, Vector3 right, float r)
    {
        float h = r * MathF.Sqrt(3f);
        var d = p - p0;
        // Signed along the rows, with a floored remainder: an element behind the reference must
        // snap back as well as one ahead of it.
        float q = right.LengthSquared() > 0f ? Vector3.Dot(d, right) : 0f;
        float t = FlooredMod(q, 2f * r);
        var v = d - right * q;
        float across = v.Length();
        var u = across > AcrossEpsilon ? v / across : Vector3.Zero;
        float o = FlooredMod(across, h);
        int k = (int)MathF.Floor(across / h);

        var b = p - right * t - u * o;
        Span<Vector3> candidates = stackalloc Vector3[3];
        int n = 0;
        bool crossRows = u.Length() > 0.5f;
        if (k % 2 == 1)
        {
            candidates[n++] = b + right * r;
            if (crossRows)
            {
                candidates[n++] = b + u * h;
                candidates[n++] = b + u * h + right * (2f * r);
            }
        }
        else
        {
            candidates[n++] = b;
            candidates[n++] = b + right * (2f * r);
            if (crossRows) candidates[n++] = b + u * h + right * r;
        }

        var best = candidates[0];
        for (int i = 1; i < n; i++)
            if ((candidates[i] - p).LengthSquared() < (best - p).LengthSquared()) best = candidates[i];
        return best;
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/>, positive when turning about <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-12f || lt < 1e-12f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(from, to) / (lf * lt), -1f, 1f);
        float angle = MathF.Acos(cos) * QuaternionExt.Rad2Deg;
        return Vector3.Dot(Vector3.Cross(from, to), axis) < 0f ? -angle : angle;
    }

    private static float FlooredMod(float x, float m) => x - m * MathF.Floor(x / m);

    private static AttachmentPoint? FirstSlot(Attachable a) => a.GetAllAttachmentPoints().FirstOrDefault();

    // Slots are given in the anchor's "Children" frame.
    private static Transform FrameOf(Attachable a) => a.GetParentForChildrenOfThisFixed() ?? a.transform;
}
