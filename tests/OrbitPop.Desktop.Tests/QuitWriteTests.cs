using System.Text.Json;
using OrbitPop.Game.Progress;

namespace OrbitPop.Desktop.Tests;

/// <summary>However a run ends, the save file holds the record the run ended with.</summary>
public sealed class QuitWriteTests : IDisposable
{
    private const int SIGINT = 2;
    private const int SIGTERM = 15;

    private readonly string _root = GameProcess.NewFolder("quit");

    private string DataDir => Path.Combine(_root, "data");
    private string ReportPath => Path.Combine(_root, "report.json");
    private string SaveFile => Path.Combine(DataDir, "Saves", "save.txt");

    public void Dispose() => GameProcess.Drop(_root);

    // Level 3 with the bot pays coins in play (bubbles that leave through the bottom) without a save of their own.
    // CPU time by which a headless run is well past its first coins (about 1.5 s covers 2400 frames with the start-up).
    private const double CoinsCpuSeconds = 3.0;

    private string[] Args(int frames) =>
        ["--headless", "--autoplay", "--level", "3", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
         "--data-dir", DataDir, "--report", ReportPath];

    private int ReportedCoins() => JsonDocument.Parse(File.ReadAllText(ReportPath)).RootElement.GetProperty("coins").GetInt32();

    private SaveData SavedRecord() => SaveSystem.FromJson(SaveSystem.DecryptBase64(File.ReadAllText(SaveFile)));

    private void AssertFileHoldsTheLastRecord()
    {
        Assert.True(ReportedCoins() > 0, "the bot earned no coins, so the test proves nothing");
        Assert.Equal(ReportedCoins(), SavedRecord().totalCoinCount);
        Assert.Equal(["save.txt", "save.txt.bak"], Directory.GetFiles(Path.GetDirectoryName(SaveFile)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_end_of_a_frames_run_writes_the_latest_record()
    {
        var (code, _, err) = GameProcess.Run(Args(2400));

        Assert.True(code == 0, err);
        AssertFileHoldsTheLastRecord();
    }

    [Theory]
    [InlineData(SIGTERM)]
    [InlineData(SIGINT)]
    public void A_quit_signal_ends_the_run_as_a_quit_and_writes_the_latest_record(int signal)
    {
        // Start-up work on other threads (art, tunes) counts in the CPU time too, and in a debug
        // build it can use the whole wait before play begins: then try again with a longer one.
        for (int attempt = 0; ; attempt++)
        {
            double cpuSeconds = CoinsCpuSeconds * (1 << attempt);
            RunAndSignal(signal, cpuSeconds);
            if (ReportedCoins() > 0 || attempt == 2) break;
            GameProcess.Drop(_root);
        }
        AssertFileHoldsTheLastRecord();
    }

    private void RunAndSignal(int signal, double cpuSeconds)
    {
        using var game = GameProcess.Start(Args(1_000_000));
        // The record is loaded (and its fresh file written) as the run starts; then let it play a while.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(SaveFile) && !game.HasExited && DateTime.UtcNow < until) Thread.Sleep(20);
        Assert.True(File.Exists(SaveFile), game.Err);
        // The file comes before the sprites are drawn and the level is built. The bot's first coins
        // come a few hundred frames in: wait on the game's own work, not the wall clock, which a
        // busy machine stretches past any fixed pause.
        while (!game.HasExited && game.CpuSeconds() is { } used && used < cpuSeconds && DateTime.UtcNow < until) Thread.Sleep(20);
        if (game.CpuSeconds() is null) Thread.Sleep((int)(cpuSeconds * 1333)); // no /proc to ask
        Assert.False(game.HasExited, game.Err);

        game.Signal(signal);
        var (code, _, err) = game.WaitForExit();

        Assert.True(code == 128 + signal, $"exit code {code}: {err}");
    }
}
