/*
 * Checks how a new assignment of alternative levels is compared with the stored one to decide what
 * to download, and which JSON texts count as an assignment. Both tests go through
 * AlternativeLevels.Parse, whose null result means "not an assignment".
 */
using OrbitPop.Game.Online;

namespace OrbitPop.Game.Tests.Online;

public sealed class AlternativeLevelsTests
{
    [Theory]
    // previous assignment (null: none stored), the new one, maps on the device, what is downloaded
    [InlineData(null, """{"levelSpot12":"w12","levelSpot13":"s13"}""", "", """{"levelSpot12":"w12","levelSpot13":"s13"}""")]
    [InlineData("""{"levelSpot12":"w12"}""", """{"levelSpot12":"w12"}""", "w12", "{}")]
    [InlineData("""{"levelSpot12":"w12","levelSpot13":"s13"}""", """{"levelSpot12":"w12","levelSpot13":"s13b"}""", "w12 s13", """{"levelSpot13":"s13b"}""")]
    [InlineData("""{"levelSpot12":"w12"}""", """{"levelSpot12":"w12","levelSpot14":"d14"}""", "w12", """{"levelSpot14":"d14"}""")]
    [InlineData("""{"levelSpot12":"w12","levelSpot13":"s13"}""", """{"levelSpot13":"s13"}""", "w12 s13", "{}")] // a dropped key downloads nothing
    [InlineData("""{"levelSpot12":"w12"}""", """{"levelSpot12":"w12"}""", "", """{"levelSpot12":"w12"}""")] // the device lost the file
    public void TheDifferenceIsWhatIsNewChangedOrMissing(string? previous, string next, string haveMaps, string added)
    {
        // Empty entries are removed because splitting "" would otherwise give one map with an
        // empty name.
        var have = haveMaps.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        // A spot is added when its level differs from the previous one or its map is not on the
        // device. With s13 replaced by s13b, levelSpot12 is left out and only levelSpot13 comes
        // back.
        var result = AlternativeLevels.Added(AlternativeLevels.Parse(previous), AlternativeLevels.Parse(next)!, have.Contains);
        Assert.Equal(AlternativeLevels.Parse(added), result);
    }

    /// <summary>
    /// Every value has to be a text, so a number or an array fails. An empty object is still valid,
    /// which keeps "nothing assigned" apart from "unreadable".
    /// </summary>
    [Theory]
    [InlineData("{}", true)]
    [InlineData("""{"levelSpot12":"w12"}""", true)]
    [InlineData("""{"levelSpot12":12}""", false)]
    [InlineData("""["w12"]""", false)]
    [InlineData("not json", false)]
    [InlineData("", false)]
    public void OnlyAnObjectOfTextsIsAnAssignment(string json, bool valid)
    {
        Assert.Equal(valid, AlternativeLevels.Parse(json) is not null);
    }
}
