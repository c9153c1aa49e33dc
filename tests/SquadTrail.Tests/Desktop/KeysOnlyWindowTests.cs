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
    private const ulong Up = 0xff52, Down = 0xff54, Left = 0xff51, Return = 0xff0d, Escape = 0xff1b, Minus = 0x2d, Q = 0x71;

    /// <summary>The game's output, line by line, as it comes.</summary>
    private sealed class GameOutput : IDisposable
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

        public void Dispose() => _lines.Dispose();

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
    public void AKeyboardPlayerWinsClaimsOpensChestsSetsTheVolumeAndAKeyAndQuitsAndTheSettingsSurviveARestart()
    {
        using var data = new TempFolder();
        var shots = Environment.GetEnvironmentVariable("SQUADTRAIL_TEST_SHOTS") is { Length: > 0 } folder ? folder : data.Path;
        Directory.CreateDirectory(shots);
        using var screen = VirtualDisplay.Start();
        // Level 6 is won by running straight ahead, and it is a chest level. The fixed step plays that
        // fight as a fast machine's frames would, however slow the frames on a busy machine.
        using (var game = StartGame(screen, data.Path, "--level", "6", "--fixed-step"))
            try
            {
                using var output = new GameOutput(game);
                output.WaitFor("First frame drawn", 60);
                // Keys go to the window under the pointer; it opens in the middle of the screen. No button is pressed.
                screen.MovePointer(VirtualDisplay.Width / 2, VirtualDisplay.Height / 2);
                Thread.Sleep(300);
                screen.Screenshot(Path.Combine(shots, "1-start.png"));

                // The start screen is passed by steering; the leader runs to the finish (slower frames play it more slowly).
                screen.Key(Up, true);
                output.WaitFor("/ClaimButton", 240);
                screen.Key(Up, false);
                Thread.Sleep(400);
                screen.Screenshot(Path.Combine(shots, "2-won.png"));
                screen.Tap(Return);

                // The chest screen: Enter opens the focused chest, and the focus goes on to the next closed one.
                output.WaitFor("/Chest0");
                Thread.Sleep(1500);
                for (int opened = 0; opened < 3; opened++)
                {
                    screen.Tap(Return);
                    output.WaitFor("reward = ");
                    output.WaitFor("Focus: ");
                    Thread.Sleep(700);
                }
                screen.Screenshot(Path.Combine(shots, "3-chests.png"));
                // Out of keys: the way on is the last button, No thanks, which slides in 2 s of play after the offer.
                Thread.Sleep(2500);
                FocusLastButton(screen, output, "/NoThanks");
                screen.Tap(Return);
                // The next level's start screen.
                output.WaitFor("/StartPanel/SettingsButton", 60);
                Thread.Sleep(500);

                // In play the volume key shows a toast.
                screen.Tap(Minus);
                output.WaitFor("Volume 70 %");
                Thread.Sleep(200);
                screen.Screenshot(Path.Combine(shots, "4-toast.png"));

                // Esc pauses; the last button opens the settings, where Left turns the volume down by tenths.
                screen.Tap(Escape);
                output.WaitFor("/ResumeButton");
                Assert.Contains("/SettingsButton", MoveFocus(screen, output, Up, 1));
                TapIntoFrames(screen, Return);
                output.WaitFor("/Volume");
                TapIntoFrames(screen, Left);
                output.WaitFor("Volume 60 %");
                TapIntoFrames(screen, Left);
                output.WaitFor("Volume 50 %");
                // Down to the PAUSE row (after sound, full screen and four steering rows), Enter, then the new key.
                Assert.Contains("/Binding4", MoveFocus(screen, output, Down, 7));
                TapIntoFrames(screen, Return);
                Thread.Sleep(300);
                screen.Screenshot(Path.Combine(shots, "5-settings-waiting.png"));
                TapIntoFrames(screen, Q);
                output.WaitFor("PAUSE is now on Q.");
                Thread.Sleep(300);
                screen.Screenshot(Path.Combine(shots, "6-settings.png"));

                // Esc goes back to the pause panel; three steps down from the top reach Quit.
                TapIntoFrames(screen, Escape);
                output.WaitFor("/ResumeButton");
                Assert.Contains("/QuitButton", MoveFocus(screen, output, Down, 3));
                Thread.Sleep(300);
                screen.Screenshot(Path.Combine(shots, "7-pause-quit.png"));
                screen.Tap(Return);
                Quits(game, output);
            }
            finally
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
            }

        // The next start keeps the volume and the moved key: Q pauses now.
        using (var game = StartGame(screen, data.Path))
            try
            {
                using var output = new GameOutput(game);
                output.WaitFor("First frame drawn", 60);
                Thread.Sleep(300);
                screen.Tap(Q);
                output.WaitFor("/ResumeButton");
                Assert.Contains("/QuitButton", MoveFocus(screen, output, Down, 3));
                screen.Tap(Return);
                Quits(game, output);
            }
            finally
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
            }
        var problems = new List<string>();
        var desktop = SquadTrail.Desktop.DesktopFile.Load(data.Path, problems);
        Assert.Empty(problems);
        Assert.Equal(0.5f, desktop.Volume, 3);
        Assert.Equal(Raylib_cs.KeyboardKey.Q, desktop.Keys.KeyOf(SquadTrail.Desktop.Input.BoundAction.Pause));
        var stored = new FileSettingsStore(data.Path, new Log());
        Assert.Equal(7, stored.GetInt("Level"));
        Assert.True(stored.GetInt("Money") > 0);
    }

    private static Process StartGame(VirtualDisplay screen, string dataFolder, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SquadTrail.dll"));
        foreach (var arg in args.Concat(["--verbose", "--data-dir", dataFolder])) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = screen.Name;
        start.Environment.Remove("WAYLAND_DISPLAY");
        return Process.Start(start)!;
    }

    /// <summary>Taps each key a few frames apart, as a person types: two taps in one frame would be one press.</summary>
    private static void TapIntoFrames(VirtualDisplay screen, params ulong[] keys)
    {
        foreach (var key in keys)
        {
            Thread.Sleep(200);
            screen.Tap(key);
        }
    }

    /// <summary>
    /// Taps a focus key <paramref name="times"/> times, each time waiting until the focus has moved, so
    /// that taps never share a slow frame; returns the last focus line.
    /// </summary>
    private static string MoveFocus(VirtualDisplay screen, GameOutput output, ulong key, int times)
    {
        string line = "";
        for (int i = 0; i < times; i++)
        {
            TapIntoFrames(screen, key);
            line = output.WaitFor("Focus: ");
        }
        return line;
    }

    /// <summary>
    /// Moves the focus round from the first button to the last until that is <paramref name="last"/>, a
    /// button still sliding in (over seconds of play, longer on slow frames): until then Down takes the
    /// focus back to the first button, and the next try follows a second later.
    /// </summary>
    private static void FocusLastButton(VirtualDisplay screen, GameOutput output, string last, double seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!MoveFocus(screen, output, Up, 1).Contains(last, StringComparison.Ordinal))
        {
            // It may have come in between the two taps, right after the last button then.
            if (MoveFocus(screen, output, Down, 1).Contains(last, StringComparison.Ordinal)) return;
            if (DateTime.UtcNow > until) throw new TimeoutException($"No focus on '{last}' within {seconds} s. The game said:\n{output.All}");
            Thread.Sleep(1000);
        }
    }

    private static void Quits(Process game, GameOutput output)
    {
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), "the game did not quit:\n" + output.All);
        game.WaitForExit();
        Assert.True(game.ExitCode == 0, output.All);
    }
}
