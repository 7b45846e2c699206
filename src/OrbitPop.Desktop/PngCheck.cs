using SkiaSharp;

namespace OrbitPop.Desktop;

/// <summary>CI helper: a screenshot must exist and must not be a single flat colour.</summary>
public static class PngCheck
{
    public static int Run(string path)
    {
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"png check: {path} is missing");
            return 1;
        }
        // Pipes and devices report no size; opening a pipe would wait for a writer for ever.
        if (new FileInfo(path).Length == 0)
        {
            Console.Error.WriteLine($"png check: {path} is empty or not a regular file");
            return 1;
        }
        using var bmp = SKBitmap.Decode(path);
        if (bmp == null)
        {
            Console.Error.WriteLine($"png check: {path} is not a readable image");
            return 1;
        }
        var first = bmp.GetPixel(0, 0);
        int different = 0;
        for (int y = 0; y < bmp.Height; y += 3)
            for (int x = 0; x < bmp.Width; x += 3)
                if (bmp.GetPixel(x, y) != first) different++;
        if (different == 0)
        {
            Console.Error.WriteLine($"png check: {path} is blank (one colour)");
            return 1;
        }
        Console.WriteLine($"png check: {path} ok ({bmp.Width}x{bmp.Height})");
        return 0;
    }
}
