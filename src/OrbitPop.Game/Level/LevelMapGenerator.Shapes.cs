namespace OrbitPop.Game.Level;

public static partial class LevelMapGenerator
{
    private enum Shape
    {
        Disc,
        Hexagon,
        Clover,
        Diamond,
        Flower,
        Star,
        Cross,
        RingSpokes,
        Snowflake,
        Spiral,
        Rings,
    }

    /// <summary>One level's shape: a family plus the few numbers that vary it.</summary>
    /// <param name="Rotation">radians</param>
    /// <param name="Arms">petals, points, spokes or spiral arms</param>
    /// <param name="Ratio">proportion of the family (petal depth, star waist, diamond aspect, spiral twist)</param>
    private sealed record ShapeRecipe(Shape Kind, double Rotation, int Arms, double Ratio);

    // A strip this wide (half-width, in bubble diameters) always holds a connected line of cells:
    // it exceeds a hex cell's circumradius 1/√3.
    private const double ThinHalfWidth = 0.62;

    private static ShapeRecipe DrawShapeRecipe(Shape shape, ref Rng rng)
    {
        // Multiples of 30° keep the lattice's own symmetry; round shapes may also take a 15° tilt.
        double rotation = rng.Next(12) * Math.PI / 6;
        bool tilt = rng.Chance(0.3);
        if (tilt && shape is Shape.Clover or Shape.Flower or Shape.Star or Shape.Spiral)
            rotation += Math.PI / 12;
        return shape switch
        {
            Shape.Clover => new(shape, rotation, 3 + rng.Next(2), 0),
            // A diamond reads as one only standing upright or lying flat.
            Shape.Diamond => new(shape, rng.Next(2) * Math.PI / 2, 0, 0.62 + 0.2 * rng.NextDouble()),
            Shape.Flower => new(shape, rotation, 5 + rng.Next(4), 0.35 + 0.2 * rng.NextDouble()),
            Shape.Star => new(shape, rotation, 5 + rng.Next(3), 0.4 + 0.15 * rng.NextDouble()),
            Shape.Cross => rng.Chance(0.5)
                ? new(shape, 0, 4, 0.2 + 0.08 * rng.NextDouble())
                : new(shape, rotation, 6, 0.14 + 0.06 * rng.NextDouble()),
            Shape.RingSpokes => new(shape, rotation, 3 + rng.Next(4), 0.22),
            Shape.Snowflake => new(shape, rotation, 6, 0),
            // Two, three or five arms: four hooked arms would read as an unwanted symbol.
            Shape.Spiral => new(shape, rotation, rng.Next(3) switch { 0 => 2, 1 => 3, _ => 5 }, 2.4 + 1.4 * rng.NextDouble()),
            Shape.Rings => new(shape, rotation, 3 + rng.Next(2), 0),
            _ => new(shape, rotation, 0, 0),
        };
    }

    /// <summary>Whether the point (x, y), in bubble diameters from the centre, lies in the shape at scale s.</summary>
    private static bool Contains(ShapeRecipe recipe, double x, double y, double s)
    {
        double cos = Math.Cos(recipe.Rotation), sin = Math.Sin(recipe.Rotation);
        (x, y) = (x * cos + y * sin, -x * sin + y * cos);
        double r = Math.Sqrt(x * x + y * y);
        // Every shape keeps the ring around the centre full, so the anchor is held from all sides.
        if (r <= 1.05)
            return true;
        double t = Math.Atan2(y, x);

        switch (recipe.Kind)
        {
            case Shape.Disc:
                return r <= s;
            case Shape.Hexagon:
                return HexRadius(x, y) <= s;
            case Shape.Clover:
                return r <= s * (0.72 + 0.28 * Math.Cos(recipe.Arms * t));
            case Shape.Diamond:
                return Math.Abs(x) / s + Math.Abs(y) / (s * recipe.Ratio) <= 1 || r <= 0.35 * s;
            case Shape.Flower:
                return r <= s * (recipe.Ratio + (1 - recipe.Ratio) * Math.Abs(Math.Cos(recipe.Arms * t / 2)));
            case Shape.Star:
            {
                double f = recipe.Arms * t / (2 * Math.PI);
                f -= Math.Floor(f);
                double peak = 1 - Math.Abs(2 * f - 1);
                return r <= s * (recipe.Ratio + (1 - recipe.Ratio) * peak);
            }
            case Shape.Cross:
                return r <= 0.3 * s || (r <= s && ArmDistance(x, y, recipe.Arms, 0) <= Math.Max(ThinHalfWidth, recipe.Ratio * s));
            case Shape.RingSpokes:
            {
                if (r > s)
                    return false;
                double ringWidth = Math.Max(2 * ThinHalfWidth, recipe.Ratio * s);
                return r <= 0.3 * s || r >= s - ringWidth || ArmDistance(x, y, recipe.Arms, 0) <= ThinHalfWidth;
            }
            case Shape.Snowflake:
                return Snowflake(x, y, s);
            case Shape.Spiral:
            {
                if (r > s)
                    return false;
                if (r <= 0.3 * s)
                    return true;
                double sector = 2 * Math.PI / recipe.Arms;
                double phase = t - recipe.Ratio * r / s;
                phase -= sector * Math.Round(phase / sector);
                // Arms widen outward, like a galaxy's, and thicken with the level's size.
                return r * Math.Abs(phase) <= Math.Max(ThinHalfWidth, 0.06 * s) + 0.2 * r;
            }
            case Shape.Rings:
            {
                if (r > s)
                    return false;
                double inner = 0.58 * s, band = Math.Max(ThinHalfWidth, 0.08 * s);
                if (r <= 0.22 * s || Math.Abs(r - inner) <= band || r >= s - 2 * band)
                    return true;
                // Inner and outer spokes alternate, so the rings read as a maze.
                double offset = r < inner ? 0 : Math.PI / recipe.Arms;
                return ArmDistance(x, y, recipe.Arms, offset) <= ThinHalfWidth;
            }
            default:
                return r <= s;
        }
    }

    // Distance over the hexagon metric whose corners point along the rows (0°, 60°, ...).
    private static double HexRadius(double x, double y)
    {
        const double cos30 = 0.8660254037844386;
        double a = Math.Abs(x * cos30 + y * 0.5);
        double b = Math.Abs(y);
        double c = Math.Abs(-x * cos30 + y * 0.5);
        return Math.Max(a, Math.Max(b, c)) / cos30;
    }

    // Distance from (x, y) to the nearest of `arms` rays from the centre, the first at angle `offset`.
    private static double ArmDistance(double x, double y, int arms, double offset)
    {
        double best = double.MaxValue;
        for (int i = 0; i < arms; i++)
        {
            double a = offset + 2 * Math.PI * i / arms;
            best = Math.Min(best, RayDistance(x, y, 0, 0, Math.Cos(a), Math.Sin(a), double.MaxValue));
        }
        return best;
    }

    // Distance from (x, y) to the segment from (ox, oy) along the unit vector (ux, uy) for `length`.
    private static double RayDistance(double x, double y, double ox, double oy, double ux, double uy, double length)
    {
        double px = x - ox, py = y - oy;
        double along = Math.Clamp(px * ux + py * uy, 0, length);
        double dx = px - along * ux, dy = py - along * uy;
        return Math.Sqrt(dx * dx + dy * dy);
    }

    // Six arms along the rows' directions, each with a pair of side branches.
    private static bool Snowflake(double x, double y, double s)
    {
        // Arms thicken with size, so big levels stay compact instead of growing long needles.
        double halfWidth = Math.Max(ThinHalfWidth, 0.07 * s);
        if (HexRadius(x, y) <= 0.3 * s)
            return true;
        if (Math.Sqrt(x * x + y * y) > s)
            return false;
        for (int i = 0; i < 6; i++)
        {
            double a = Math.PI / 3 * i;
            double ux = Math.Cos(a), uy = Math.Sin(a);
            if (RayDistance(x, y, 0, 0, ux, uy, s) <= halfWidth)
                return true;
            double bx = ux * 0.5 * s, by = uy * 0.5 * s;
            foreach (double turn in new[] { Math.PI / 3, -Math.PI / 3 })
            {
                double ba = a + turn;
                if (RayDistance(x, y, bx, by, Math.Cos(ba), Math.Sin(ba), 0.32 * s) <= halfWidth)
                    return true;
            }
        }
        return false;
    }
}
