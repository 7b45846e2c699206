using System.Text;

namespace OrbitPop.Desktop.Tests;

/// <summary>Small level map texts for the command-line tests.</summary>
internal static class MapText
{
    /// <summary>A map of the given rows (comma-separated cells), with its own width and height.</summary>
    public static string Of(params string[] rows) => Of(rows, rows[0].Split(',').Length.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static string Of(string[] rows, string width)
    {
        var b = new StringBuilder();
        b.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        b.Append($"<map width=\"{width}\" height=\"{rows.Length}\" tilewidth=\"64\" tileheight=\"56\" staggeraxis=\"y\" staggerindex=\"odd\">\n");
        b.Append($" <layer name=\"Bubbles\" width=\"{width}\" height=\"{rows.Length}\">\n  <data encoding=\"csv\">\n");
        foreach (var row in rows) b.Append(row).Append(",\n");
        b.Append("</data>\n </layer>\n</map>\n");
        return b.ToString();
    }

    public static readonly string Small = Of("0,2,2,0", "3,3,1,4", "0,4,4,0");
}
