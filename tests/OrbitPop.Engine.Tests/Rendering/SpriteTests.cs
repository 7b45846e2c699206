/*
 * Checks the sprite data model, the name lookup in SpriteLibrary and the point storage of
 * LineRenderer. The sprite tests need no host, but the line test does, because its points are
 * placed through game object transforms.
 */
using System.Numerics;
using OrbitPop.Engine;

namespace OrbitPop.Engine.Tests.Rendering;

public class SpriteTests
{
    [Fact]
    public void CreateChecksItsDataAndWorldSizeFollowsPixelsPerUnit()
    {
        var s = Sprite.Create("bubble", 200, 100, new byte[200 * 100 * 4], pixelsPerUnit: 100f);
        Assert.Equal(new Vector2(2f, 1f), s.worldSize);
        Assert.Equal(new Vector2(0.5f, 0.5f), s.pivot);
        Assert.NotEqual(s.Id, Sprite.Create("other", 1, 1, new byte[4]).Id);

        // A 2 by 2 sprite needs 2 * 2 * 4 = 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => Sprite.Create("short", 2, 2, new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create("zero", 0, 2, Array.Empty<byte>()));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create("ppu", 1, 1, new byte[4], pixelsPerUnit: 0f));
        // 3 and 2 each fit in 4 pixels, but the opposite borders together take 5.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create("border", 4, 4, new byte[64], border: new Vector4(3, 0, 2, 0)));

        // Replacing the pixels has to raise Version, which is how a holder of the old pixels can
        // tell they changed.
        int v = s.Version;
        s.SetPixels(new byte[200 * 100 * 4]);
        Assert.True(s.Version > v);
    }

    [Fact]
    public void LibraryFindsSpritesByNameAndNamesTheMissingOne()
    {
        var s = SpriteLibrary.Add(Sprite.Create("test/library-star", 1, 1, new byte[4]));
        Assert.Same(s, SpriteLibrary.Get("test/library-star"));
        var ex = Assert.Throws<KeyNotFoundException>(() => SpriteLibrary.Get("test/nope"));
        Assert.Contains("test/nope", ex.Message);
        // The library is static and outlives the test, so the entry is taken out again.
        Assert.True(SpriteLibrary.Remove("test/library-star"));
    }

    [Fact]
    public void LocalLinePointsFollowTheirTransformAndGrowingKeepsPoints()
    {
        using var host = new HeadlessHost();
        var line = new GameObject("aim").AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.transform.position = new Vector3(1, 2, 0);
        line.SetPositions(new[] { Vector3.Zero, new Vector3(3, 4, 0) });
        line.positionCount = 5;
        Assert.Equal(new Vector3(3, 4, 0), line.GetPosition(1));
        Assert.Equal(new Vector3(4, 6, 0), line.GetWorldPosition(1));
        Assert.Equal(10f, line.GetLength(), 4); // the added points start at the local origin: out 5, back 5
        // With five points the last valid index is 4.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(5, Vector3.Zero));

        // Points kept in another transform's space turn and move with it, not with the line.
        var carrier = new GameObject("carrier").transform;
        carrier.position = new Vector3(10, 0, 0);
        carrier.eulerZ = 90;
        line.pointSpace = carrier;
        // A quarter turn takes (3, 4) to (-4, 3), and the carrier's position moves that to (6, 3);
        // the line's own offset of (1, 2) plays no part.
        var p = line.GetWorldPosition(1);
        Assert.Equal(6f, p.X, 4);
        Assert.Equal(3f, p.Y, 4);
    }
}
