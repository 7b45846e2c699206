using OrbitPop.Desktop.Backend;

namespace OrbitPop.Desktop.Tests;

public class TextureRunsTests
{
    // An item is "order:texture", texture 0 for one that keeps its place (a shader, a line).
    private static string Grouped(string items)
    {
        var list = items.Split(' ').Select((s, i) => (order: int.Parse(s.Split(':')[0]), tex: uint.Parse(s.Split(':')[1]), name: i)).ToList();
        TextureRuns.Group(list, (a, b) => a.order == b.order, x => x.tex, new());
        return string.Join(" ", list.Select(x => $"{x.order}:{x.tex}#{x.name}"));
    }

    [Theory]
    // Level items regroup by texture, each texture's items in their first order.
    [InlineData("0:5 0:7 0:5 0:7", "0:5#0 0:5#2 0:7#1 0:7#3")]
    // Never across a change of order: what is drawn over stays over.
    [InlineData("0:7 0:5 1:5 1:7 1:5", "0:5#1 0:7#0 1:5#2 1:5#4 1:7#3")]
    // An item that keeps its place splits the run; nothing moves across it.
    [InlineData("0:7 0:5 0:0 0:7 0:5", "0:5#1 0:7#0 0:0#2 0:5#4 0:7#3")]
    [InlineData("0:3", "0:3#0")]
    public void LevelDrawsGatherByTextureWithoutCrossingAnOrderOrAFixedItem(string items, string expected) =>
        Assert.Equal(expected, Grouped(items));
}
