/*
 * Draws the game's small symbol sprites as vector shapes with SkiaSharp. Defs pairs a sprite name
 * and pixel size with a lambda that calls the matching drawing method on the canvas it is given.
 * Those methods use fixed coordinates that suit that size, so a size and its method must change
 * together. They paint back to front: a darker, wider shape first, then the fill over it, so that
 * only a rim of the dark shape stays visible. Canvas moves and turns sit between Save and Restore,
 * and the only state the methods share is the Navy colour.
 */
using SkiaSharp;
using static OrbitPop.Game.Content.Art.ArtKit;

namespace OrbitPop.Game.Content.Art;

/// <summary>Power-up icons, the swap and cancel gesture icons and the tutorial's pointing hand.</summary>
internal static class IconArt
{
    /// <summary>
    /// Outline and shadow colour for most of the icons; Swap, Cancel and Hand use outline colours
    /// of their own, so a change here leaves those three alone.
    /// </summary>
    private static readonly SKColor Navy = Hex("1E3470");

    /// <summary>
    /// Entries are made one by one as the caller enumerates, and a second enumeration makes new
    /// ones. Freeze and Shrink, for example, centre on 56 because their sprites are 112 wide.
    /// </summary>
    public static IEnumerable<SpriteDef> Defs()
    {
        yield return new SpriteDef("powerup_freeze", 112, 112, ctx => Freeze(ctx.Canvas));
        yield return new SpriteDef("powerup_rainbow", 112, 112, ctx => RainbowIcon(ctx.Canvas));
        yield return new SpriteDef("powerup_bomb", 112, 112, ctx => BombIcon(ctx.Canvas));
        yield return new SpriteDef("powerup_shrink", 112, 112, ctx => Shrink(ctx.Canvas));
        yield return new SpriteDef("icon_swap", 96, 96, ctx => Swap(ctx.Canvas));
        yield return new SpriteDef("icon_cancel", 96, 96, ctx => Cancel(ctx.Canvas));
        yield return new SpriteDef("hand_cursor", 128, 128, ctx => Hand(ctx.Canvas));
        yield return new SpriteDef("icon_account", 96, 96, ctx => Account(ctx.Canvas));
        yield return new SpriteDef("loading_spinner", 160, 160, ctx => Spinner(ctx.Canvas));
    }

    // A head and shoulders: the account button's glyph.
    private static void Account(SKCanvas c)
    {
        using var body = new SKPathBuilder();
        body.AddCircle(48f, 32f, 17f);
        // The shoulders start at y 52, 3 below the head's lowest point (32 + 17 = 49). The 8 wide
        // stroke reaches 4 out from both shapes, so the outline fills that gap with dark and the
        // head still reads as separate.
        body.MoveTo(16f, 82f);
        body.CubicTo(16f, 58f, 30f, 52f, 48f, 52f);
        body.CubicTo(66f, 52f, 80f, 58f, 80f, 82f);
        body.Close();
        using var path = body.Detach();
        using (var o = Stroke(Navy, 8f)) c.DrawPath(path, o);
        using (var f = Fill(Linear(new SKPoint(0f, 14f), new SKPoint(0f, 84f), new[] { Hex("FFFFFF"), Hex("D8F1FF") }))) c.DrawPath(path, f);
    }

    // Twelve dots fading round a ring; turned while it shows.
    private static void Spinner(SKCanvas c)
    {
        const float cx = 80f, cy = 80f, ring = 56f;
        for (var i = 0; i < 12; i++)
        {
            var a = i * 30f * MathF.PI / 180f;
            float x = cx + MathF.Cos(a) * ring, y = cy + MathF.Sin(a) * ring;
            // The share climbs from 1/12 to 1 and drives both opacity and size: the first dot gets
            // alpha 0.31 and radius about 7, the last alpha 1 and radius 11. As y grows downwards
            // the dots run clockwise, so the brightest sits right before the faintest and the ring
            // shows a direction.
            var share = (i + 1) / 12f;
            using (var o = Fill(Alpha(Navy, 0.35f * share))) c.DrawCircle(x, y + 2f, 12f, o);
            using var f = Fill(Alpha(SKColors.White, 0.25f + 0.75f * share));
            c.DrawCircle(x, y, 11f * (0.6f + 0.4f * share), f);
        }
    }

    private static void Freeze(SKCanvas c)
    {
        const float cx = 56f, cy = 56f;
        using var flakeB = new SKPathBuilder();
        for (var i = 0; i < 6; i++)
        {
            // The 90 degree offset makes the first arm point straight up: i = 0 gives the
            // direction (0, -1) and a tip at (56, 12).
            var a = (i * 60f - 90f) * MathF.PI / 180f;
            float ux = MathF.Cos(a), uy = MathF.Sin(a);
            flakeB.MoveTo(cx, cy);
            flakeB.LineTo(cx + ux * 44f, cy + uy * 44f);
            foreach (var (d, len) in new[] { (20f, 13f), (32f, 9f) })
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    // Twigs lean 50 degrees to either side of the arm's own direction, so they
                    // slant outwards. On the top arm the right twig at distance 20 runs from (56,
                    // 36) to about (66, 27.6).
                    var b = a + side * 50f * MathF.PI / 180f;
                    flakeB.MoveTo(cx + ux * d, cy + uy * d);
                    flakeB.LineTo(cx + ux * d + MathF.Cos(b) * len, cy + uy * d + MathF.Sin(b) * len);
                }
            }
        }
        // The offset is for the shadow alone. Restore has to come before the outline and the white
        // strokes, or they would shift with it and hide the shadow.
        c.Save();
        c.Translate(1.5f, 2.5f);
        using var flake = flakeB.Detach();
        using (var sh = Blurred(Stroke(Alpha(Navy, 0.35f), 13f), 1.5f)) c.DrawPath(flake, sh);
        c.Restore();
        using (var o = Stroke(Navy, 13f)) c.DrawPath(flake, o);
        using (var f = Stroke(SKColors.White, 6.5f))
        {
            // The shader replaces the paint's white, of which only the full alpha still counts, so
            // the strokes take the gradient across the whole flake instead of one flat colour.
            f.Shader = Linear(new SKPoint(cx - 40f, cy - 44f), new SKPoint(cx + 40f, cy + 44f), new[] { Hex("FFFFFF"), Hex("BDEBFF"), Hex("6EC8F5") });
            c.DrawPath(flake, f);
        }
        // The hub goes on last to cover the spot where the six arms meet.
        using (var hub = Star(cx, cy, 12f, 8f, 6, -90f, 1.5f))
        {
            using var o = Stroke(Navy, 4f);
            c.DrawPath(hub, o);
            using var f = Fill(Hex("E8F8FF"));
            c.DrawPath(hub, f);
        }
    }

    private static void RainbowIcon(SKCanvas c)
    {
        const float cx = 56f, cy = 80f;
        var bands = new[] { "FF4D5E", "FF9F2E", "FFE03A", "4FD66E", "3CA8F0", "8A5CF0" }.Select(Hex).ToArray();
        const float outer = 47f, width = 5.6f;
        // Outline: one thick dark arc behind all bands.
        using (var o = Stroke(Navy, bands.Length * width + 6f))
        {
            o.StrokeCap = SKStrokeCap.Round;
            var mid = outer - (bands.Length * width) / 2f + width / 2f;
            c.DrawArc(new SKRect(cx - mid, cy - mid, cx + mid, cy + mid), 180f, 180f, false, o);
        }
        // The first colour is the outermost band, and radii shrink from 47 to 19 in steps of 5.6.
        // Their middle is 33, the radius the dark arc uses, so its extra width shows evenly: about
        // 2.7 outside and inside the bands.
        for (var i = 0; i < bands.Length; i++)
        {
            var r = outer - i * width;
            // The extra 0.6 lets neighbouring bands overlap a little, since strokes of exactly the
            // step width could leave thin seams where their soft edges meet.
            using var p = Stroke(bands[i], width + 0.6f);
            p.StrokeCap = SKStrokeCap.Butt;
            c.DrawArc(new SKRect(cx - r, cy - r, cx + r, cy + r), 180f, 180f, false, p);
        }
        using (var g = Stroke(White(0.55f), 2.2f))
            c.DrawArc(new SKRect(cx - outer + 1.5f, cy - outer + 1.5f, cx + outer - 1.5f, cy + outer - 1.5f), 200f, 60f, false, g);
        // The clouds come after the bands because they cover the flat band ends at y 80.
        SmallCloud(c, 20f, 84f, 1f);
        SmallCloud(c, 92f, 84f, 1f);
    }

    /// <summary>A little puffy cloud (for icons), centred on (x, y).</summary>
    private static void SmallCloud(SKCanvas c, float x, float y, float s)
    {
        // The puffs and the flat base are merged into one shape so that the stroke follows only
        // the outer silhouette; separate shapes would show dark lines inside the cloud. The scale
        // s changes the geometry but not the 5 wide outline, so a small cloud gets a relatively
        // heavy line.
        using var cloud = Circle(x - 9f * s, y + 2f * s, 9f * s);
        var path = Union(new SKPath(cloud), Circle(x + 2f * s, y - 4f * s, 12f * s));
        path = Union(path, Circle(x + 12f * s, y + 3f * s, 8.5f * s));
        path = Union(path, RoundRect(new SKRect(x - 17f * s, y + 1f * s, x + 20f * s, y + 11.5f * s), 5.5f * s));
        using (var o = Stroke(Navy, 5f)) c.DrawPath(path, o);
        using (var f = Fill(Vertical(y - 16f * s, y + 12f * s, SKColors.White, Hex("D6E8FA")))) c.DrawPath(path, f);
        path.Dispose();
    }

    private static void BombIcon(SKCanvas c)
    {
        const float bx = 50f, by = 64f, br = 36f;
        // The fuse starts at (72, 38), about 34 from the ball's centre and so within its radius of
        // 36. Drawing it before the ball hides that end, and it seems to come out from behind.
        using (var fuse = Build(b =>
               {
                   b.MoveTo(bx + 22f, by - 26f);
                   b.CubicTo(bx + 32f, by - 40f, bx + 34f, by - 46f, bx + 46f, by - 48f);
               }))
        {
            using (var o = Stroke(Hex("5A3A1A"), 8f)) c.DrawPath(fuse, o);
            using (var f = Stroke(Hex("E9C48A"), 4f)) c.DrawPath(fuse, f);
        }
        using (var o = Fill(Navy)) c.DrawCircle(bx, by, br + 3f, o);
        Sphere(c, bx, by, br, Hex("3A3550"), 0.9f);
        SphereBounce(c, bx, by, br, Hex("FF7A2E"), 0.9f);
        c.Save();
        // Moving first and turning second makes the cap spin about its own centre, and its
        // rectangle can then be written around (0, 0). At 45 degrees it lies roughly along the
        // ball's edge, over the root of the fuse.
        c.Translate(bx + 22f, by - 24f);
        c.RotateDegrees(45f);
        var cap = new SKRect(-10f, -7f, 10f, 7f);
        using (var o = Fill(Navy)) c.DrawRoundRect(new SKRect(cap.Left - 2.5f, cap.Top - 2.5f, cap.Right + 2.5f, cap.Bottom + 2.5f), 4.5f, 4.5f, o);
        using (var f = Fill(Vertical(cap.Top, cap.Bottom, Hex("D8DEEA"), Hex("8D95AA"), Hex("5E657A")))) c.DrawRoundRect(cap, 3.5f, 3.5f, f);
        c.Restore();
        // The spark is placed in sprite coordinates next to the fuse's end at (96, 16), so it must
        // follow the Restore.
        BubbleArt.Spark(c, bx + 47f, by - 48f, 12f);
    }

    private static void Shrink(SKCanvas c)
    {
        const float cx = 56f, cy = 56f;
        using (var o = Fill(Navy)) c.DrawCircle(cx, cy, 22f, o);
        Sphere(c, cx, cy, 19.5f, Palette.Blue);
        for (var i = 0; i < 4; i++)
        {
            c.Save();
            // One arrow shape serves all four corners by turning the canvas to 45, 135, 225 and
            // 315 degrees about the centre. Its tip stops 26 from the centre, clear of the dark
            // disc of radius 22. The gradient turns along with it, so each arrow is white at the
            // tail and yellow at the tip.
            c.RotateDegrees(45f + i * 90f, cx, cy);
            // Arrow pointing at the centre from the corner, drawn along +x then rotated.
            using var arrowB = new SKPathBuilder();
            arrowB.MoveTo(cx + 50f, cy - 5f);
            arrowB.LineTo(cx + 38f, cy - 5f);
            arrowB.LineTo(cx + 38f, cy - 12f);
            arrowB.LineTo(cx + 26f, cy);
            arrowB.LineTo(cx + 38f, cy + 12f);
            arrowB.LineTo(cx + 38f, cy + 5f);
            arrowB.LineTo(cx + 50f, cy + 5f);
            arrowB.Close();
            using var arrow = arrowB.Detach();
            using (var o = Stroke(Navy, 6f)) c.DrawPath(arrow, o);
            using (var f = Fill(Linear(new SKPoint(cx + 50f, cy - 10f), new SKPoint(cx + 26f, cy + 10f), new[] { Hex("FFFFFF"), Hex("FFE36A") }))) c.DrawPath(arrow, f);
            c.Restore();
        }
    }

    /// <summary>A glossy round badge (the gesture icons).</summary>
    private static void Badge(SKCanvas c, SKColor color)
    {
        // The shadow sits 1 right of and 3 below the ball and is covered by it except at the edge.
        // Badge fills nearly the whole sprite, so callers draw it before their glyph.
        using (var sh = Blurred(Fill(Alpha(Hex("1C1034"), 0.3f)), 2.5f)) c.DrawCircle(49f, 51f, 44f, sh);
        Sphere(c, 48f, 48f, 44f, color, 0.75f);
    }

    private static void Swap(SKCanvas c)
    {
        Badge(c, Hex("22B8A0"));
        const float cx = 48f, cy = 49f, r = 22f;
        for (var k = 0; k < 2; k++)
        {
            c.Save();
            c.RotateDegrees(k * 180f, cx, cy);
            using var arcB = new SKPathBuilder();
            arcB.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), 200f, 125f);
            // This angle must equal the arc's start plus its sweep, 200 + 125, or the head comes
            // loose from the arc. It puts the tip near (66, 36.4).
            var end = 325f * MathF.PI / 180f;
            var tip = new SKPoint(cx + MathF.Cos(end) * r, cy + MathF.Sin(end) * r);
            using var arc = arcB.Detach();
            // Arrow head along the tangent at the arc's end.
            var tx = -MathF.Sin(end);
            var ty = MathF.Cos(end);
            var nx = MathF.Cos(end);
            var ny = MathF.Sin(end);
            using var headB = new SKPathBuilder();
            // The head's point lies 11 ahead along (tx, ty), the clockwise direction of travel.
            // Its base sits 2 behind the arc's end and 10 to either side along the radius, so the
            // head overlaps the arc without a gap.
            headB.MoveTo(tip.X + tx * 11f, tip.Y + ty * 11f);
            headB.LineTo(tip.X + nx * 10f - tx * 2f, tip.Y + ny * 10f - ty * 2f);
            headB.LineTo(tip.X - nx * 10f - tx * 2f, tip.Y - ny * 10f - ty * 2f);
            headB.Close();
            // Both dark strokes go down before both white shapes; finishing the arc first would
            // leave a dark line between it and the head.
            using (var o = Stroke(Hex("0E5A50"), 13f)) { o.StrokeCap = SKStrokeCap.Butt; c.DrawPath(arc, o); }
            using var head = headB.Detach();
            using (var o = Stroke(Hex("0E5A50"), 5f)) c.DrawPath(head, o);
            using (var f = Stroke(SKColors.White, 7f)) { f.StrokeCap = SKStrokeCap.Butt; c.DrawPath(arc, f); }
            using (var f = Fill(SKColors.White)) c.DrawPath(head, f);
            c.Restore();
        }
    }

    private static void Cancel(SKCanvas c)
    {
        Badge(c, Hex("F0404A"));
        // Both bars share one path, so the dark stroke is complete before the white one starts and
        // no dark edge cuts across the crossing.
        using var xB = new SKPathBuilder();
        xB.MoveTo(33f, 34f);
        xB.LineTo(63f, 64f);
        xB.MoveTo(63f, 34f);
        xB.LineTo(33f, 64f);
        using var x = xB.Detach();
        using (var o = Stroke(Hex("7A1020"), 17f)) c.DrawPath(x, o);
        using (var f = Stroke(SKColors.White, 10f)) c.DrawPath(x, f);
    }

    /// <summary>A white cartoon glove pointing up; the finger tip (about 0.36, 0.06 of the sprite) is the hot spot.</summary>
    private static void Hand(SKCanvas c)
    {
        c.Save();
        // Drawn on a 128 grid, then tilted and fitted so the cuff stays inside the sprite.
        c.Translate(8f, 4f);
        // Later canvas calls act on points first: the drawing is tilted about (64, 70), then
        // scaled, then moved. The pivot itself lands at about (63, 64.2). The finger tip moves
        // with these values too, so changing them shifts the hot spot.
        c.Scale(0.86f);
        c.RotateDegrees(-14f, 64f, 70f);
        var ink = Hex("2E2448");
        var glove = new[] { SKColors.White, Hex("F3F1FA"), Hex("CFCBE0") };
        var path = RoundRect(new SKRect(38f, 58f, 96f, 110f), 20f);             // palm
        path = Union(path, RoundRect(new SKRect(40f, 6f, 60f, 78f), 10f));        // index finger
        path = Union(path, RoundRect(new SKRect(57f, 48f, 74f, 78f), 8.5f));      // middle finger, folded
        path = Union(path, RoundRect(new SKRect(71f, 52f, 86f, 80f), 7.5f));      // ring finger, folded
        path = Union(path, RoundRect(new SKRect(83f, 58f, 97f, 84f), 7f));        // little finger, folded
        DropShadow(c, path, 3f, 0.3f);
        using (var o = Stroke(ink, 8f)) c.DrawPath(path, o);
        using (var f = Fill(Linear(new SKPoint(40f, 10f), new SKPoint(96f, 108f), glove))) c.DrawPath(path, f);
        using (var line = Stroke(Alpha(ink, 0.55f), 2.6f))
        {
            // Merging the fingers removed the edges between them, so these two lines bring back
            // the folds where the middle, ring and little fingers overlap.
            c.DrawLine(73f, 60f, 73f, 74f, line);
            c.DrawLine(85.5f, 64f, 85.5f, 77f, line);
        }
        using (var g = Fill(White(0.9f))) c.DrawRoundRect(new SKRect(44f, 12f, 49f, 40f), 2.5f, 2.5f, g);
        // The thumb lies across the palm, drawn over it with its own outline.
        using (var thumb = RoundRect(new SKRect(-16f, -9f, 16f, 9f), 9f))
        {
            // The thumb is built around (0, 0), so it turns about its own centre and only then
            // moves to (52, 82). In the opposite order it would swing round the canvas origin.
            thumb.Transform(SKMatrix.CreateRotationDegrees(-28f).PostConcat(SKMatrix.CreateTranslation(52f, 82f)));
            using (var o = Stroke(ink, 6f)) c.DrawPath(thumb, o);
            using var f = Fill(Linear(new SKPoint(36f, 70f), new SKPoint(66f, 96f), glove));
            c.DrawPath(thumb, f);
        }
        // Cuff.
        var cuff = new SKRect(44f, 104f, 94f, 124f);
        // The cuff starts at y 104, above the palm's lower edge at 110, and so covers the bottom
        // of the glove's outline.
        using (var o = Fill(ink)) c.DrawRoundRect(new SKRect(cuff.Left - 4f, cuff.Top - 4f, cuff.Right + 4f, cuff.Bottom + 4f), 9f, 9f, o);
        using (var f = Fill(Vertical(cuff.Top, cuff.Bottom, Hex("7FD0FF"), Hex("2E8FE0")))) c.DrawRoundRect(cuff, 6f, 6f, f);
        using (var g = Fill(White(0.5f))) c.DrawRoundRect(new SKRect(cuff.Left + 4f, cuff.Top + 3f, cuff.Right - 4f, cuff.Top + 8f), 2.5f, 2.5f, g);
        // The variable is reassigned by the unions and so cannot be a using declaration; its last
        // value is released by hand.
        path.Dispose();
        c.Restore();
    }
}
