using System.Collections.Concurrent;
using System.Diagnostics;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Desktop;

/// <summary>
/// The real window on a virtual display, played with the keyboard alone, each key typed as a person's
/// would arrive. Screenshots go to the folder named by SQUADTRAIL_TEST_SHOTS when it is set, to be looked at.
/// </summary>
public class KeysOnlyWindowTests
{
    private const ulong Up = 0xff52, Down = 0xff54, Right = 0xff53, Return = 0xff0d, Escape = 0xff1b;

    /// <summary>The game's output, line by line, as it comes.</summary>
    private sealed class GameOutput
    {
        private readonly BlockingCollection<string> _lines = new();
        private readonly List<string> _seen = new();

        public GameOutput(Process game)
        {
            game.OutputDataReceived += (_, line) => { if (line.Data is not null) _lines.Add(line.Data); };
            game.ErrorDataReceived += (_, line) => { if (line.Data is not null) _lines.Add("stderr: " + line.Data); };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
        }

        public string All => string.Join('\n', _seen);

        /// <summary>Waits for the next line with this text; fails with everything read so far.</summary>
        public string WaitFor(string text, double seconds = 20)
        {
            var until = DateTime.UtcNow.AddSeconds(seconds);
            while (DateTime.UtcNow < until)
            {
                if (!_lines.TryTake(out var line, TimeSpan.FromMilliseconds(100))) continue;
                _seen.Add(line);
                if (line.Contains(text, StringComparison.Ordinal)) return line;
            }
            throw new TimeoutException($"No line with '{text}' within {seconds} s. The game said:\n{All}");
        }
    }

    [XvfbFact]
    public void AKeyboardPlayerPassesTheStartWinsClaimsOpensChestsAndQuitsThroughThePausePanel()
    {
        using var data = new TempFolder();
        var shots = Environment.GetEnvironmentVariable("SQUADTRAIL_TEST_SHOTS") is { Length: > 0 } folder ? folder : data.Path;
        Directory.CreateDirectory(shots);
        using var screen = VirtualDisplay.Start();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Level 6 is won by running straight ahead, and it is a chest level.
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "SquadTrail.dll"), "--level", "6", "--verbose", "--data-dir", data.Path }) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = screen.Name;
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(start)!;
        try
        {
            var output = new GameOutput(game);
            output.WaitFor("First frame drawn", 60);
            // Keys go to the window under the pointer; it opens in the middle of the screen. No button is pressed.
            screen.MovePointer(VirtualDisplay.Width / 2, VirtualDisplay.Height / 2);
            Thread.Sleep(300);
            screen.Screenshot(Path.Combine(shots, "1-start.png"));

            // The start screen is passed by steering; the leader runs to the finish.
            screen.Key(Up, true);
            output.WaitFor("/ClaimButton", 90);
            screen.Key(Up, false);
            Thread.Sleep(400);
            screen.Screenshot(Path.Combine(shots, "2-won.png"));
            screen.Tap(Return);

            // The chest screen: Enter opens the focused chest, and the focus goes on to the next closed one.
            output.WaitFor("/Chest0", 10);
            Thread.Sleep(1500);
            for (int opened = 0; opened < 3; opened++)
            {
                screen.Tap(Return);
                output.WaitFor("reward = ", 5);
                Thread.Sleep(700);
            }
            screen.Screenshot(Path.Combine(shots, "3-chests.png"));
            // Out of keys: the way on is the last button, No thanks, which slides in 2 s after the offer.
            Thread.Sleep(2500);
            screen.Tap(Up);
            output.WaitFor("/NoThanks", 5);
            screen.Tap(Return);
            Thread.Sleep(2500);

            // The next level: Esc pauses, three steps down reach Quit, Enter quits.
            screen.Tap(Escape);
            output.WaitFor("/ResumeButton", 10);
            for (int step = 0; step < 3; step++)
            {
                Thread.Sleep(200);
                screen.Tap(Down);
            }
            output.WaitFor("/QuitButton", 5);
            Thread.Sleep(300);
            screen.Screenshot(Path.Combine(shots, "4-pause-quit.png"));
            screen.Tap(Return);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), "the game did not quit:\n" + output.All);
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, output.All);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        var stored = new FileSettingsStore(data.Path, new Log());
        Assert.Equal(7, stored.GetInt("Level"));
        Assert.True(stored.GetInt("Money") > 0);
    }
}
