/*
 * Writes real PNG files to the temp folder to check the art gallery and its blank-image detector,
 * and checks that the game font is shipped with its licence and has the glyphs needed.
 */
using OrbitPop.Game.Content;
using OrbitPop.Game.Content.Art;
using SkiaSharp;

namespace OrbitPop.Game.Tests.Art;

public class GalleryAndFontTests
{
    [Fact]
    public void GalleryWritesANonBlankPng()
    {
        // The GUID keeps test runs going on at the same time from writing to one another's file.
        var path = Path.Combine(Path.GetTempPath(), $"orbitpop-gallery-{Guid.NewGuid():N}.png");
        try
        {
            Gallery.Write(path);
            Assert.True(File.Exists(path));
            Assert.False(Gallery.IsBlank(path));
            using var bmp = SKBitmap.Decode(path);
            Assert.True(bmp.Width >= 1000 && bmp.Height >= 1000, $"{bmp.Width}x{bmp.Height}");
        }
        finally
        {
            // File.Delete accepts a missing file, so a failed write still reports its own error.
            File.Delete(path);
        }
    }

    [Fact]
    public void IsBlankSpotsASingleColourPng()
    {
        var path = Path.Combine(Path.GetTempPath(), $"orbitpop-flat-{Guid.NewGuid():N}.png");
        try
        {
            var flat = new byte[32 * 16 * 4];
            for (var i = 0; i < flat.Length; i += 4) { flat[i] = 40; flat[i + 1] = 80; flat[i + 2] = 120; flat[i + 3] = 255; }
            ArtLibrary.WritePng(new ArtImage("flat", 32, 16, flat, 128f), path);
            Assert.True(Gallery.IsBlank(path));

            // Byte 100 is the red channel of pixel 25. Raising it from 40 to 41 is the smallest
            // change possible, and it must already make the image count as not blank.
            flat[100] = 41;
            ArtLibrary.WritePng(new ArtImage("flat", 32, 16, flat, 128f), path);
            Assert.False(Gallery.IsBlank(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void GameFontShipsWithItsLicenceAndCoversTheNames()
    {
        var path = Fonts.FontPath;
        Assert.True(File.Exists(path));
        Assert.Equal("GameFont.ttf", Path.GetFileName(path));
        var licence = Path.Combine(Path.GetDirectoryName(path)!, "OFL.txt");
        Assert.True(File.Exists(licence), "the font's licence must sit next to it");
        Assert.Contains("OFL", File.ReadAllText(licence));

        using var font = new SKFont(Fonts.Typeface, 20f);
        // Joining the names covers the letters and underscores they use; the digits and
        // punctuation are added by hand.
        Assert.True(font.ContainsGlyphs(string.Concat(ArtLibrary.Names) + "0123456789 ?!.,:x"), "the game font lacks glyphs the art uses");
    }
}
