using System.Diagnostics;

namespace IronClash.Tests.Smoke;

/// <summary>A fact that needs a virtual display and a way to type into it: skipped, saying why, without xvfb-run or xdotool.</summary>
public sealed class XvfbKeysFactAttribute : FactAttribute
{
    public XvfbKeysFactAttribute()
    {
        if (GameProcess.FindOnPath("xvfb-run") == null)
            Skip = "xvfb-run is not installed, so no virtual display can be started for the window (install the xvfb package; .ci/run does)";
        else if (GameProcess.FindOnPath("xdotool") == null)
            Skip = "xdotool is not installed, so no key presses can be sent to the window (install the xdotool package; .ci/run does)";
    }
}

/// <summary>The real window, played with key presses only (xdotool): from a fresh profile into a level and its pause panel.</summary>
public sealed class KeyboardWindowSmokeTests
{
    // Paced by the game's own log lines, so a slow machine only makes it slower: Enter until the consent
    // dialog is up (the tap-to-start screen takes it), Right and Enter on the dialog (it has no default),
    // then Enter again and again (every panel's default leads on) into the first arena level, and there
    // Enter (START) and Escape until the level says it paused.
    private const string Script = """
        set -u
        LOG="$HOME_DIR/game.log"
        dotnet "$GAME" --profile "$HOME_DIR/profile.db" --size 1280x720 --ads offline --verbose > "$LOG" 2>&1 &
        GP=$!
        has() { grep -q "$1" "$LOG"; }
        key() { xdotool key "$1"; }
        win=""
        for i in $(seq 1 120); do win=$(xdotool search --name "Iron" 2>/dev/null | head -1); [ -n "$win" ] && break; sleep 0.5; done
        [ -z "$win" ] && { echo "NO WINDOW"; kill $GP; exit 3; }
        xdotool windowfocus "$win" 2>/dev/null
        for i in $(seq 1 120); do has "First frame presented" && break; sleep 0.5; done
        for i in $(seq 1 60); do has "Initailizing start called" && break; sleep 1.5; key Return; done
        for i in $(seq 1 10); do has "Consent: Yes pressed" && break; sleep 1; key Right; sleep 0.5; key Return; done
        for i in $(seq 1 90); do has "Scene DemolitionArena loaded" && break; sleep 1.2; key Return; done
        for i in $(seq 1 15); do has "Pause: from the keys" && break; sleep 2; key Return; sleep 2; key Escape; done
        kill $GP; wait $GP 2>/dev/null
        cat "$LOG"
        """;

    [XvfbKeysFact]
    public void Key_presses_alone_reach_a_level_and_pause_it()
    {
        var home = GameProcess.TempHome();
        try
        {
            var psi = new ProcessStartInfo { FileName = GameProcess.FindOnPath("xvfb-run")!, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x800x24", "bash", "-c", Script }) psi.ArgumentList.Add(a);
            psi.Environment["GAME"] = GameProcess.Executable;
            psi.Environment["HOME_DIR"] = home;
            psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
            psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
            psi.WorkingDirectory = home;
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(420_000)) { p.Kill(entireProcessTree: true); p.WaitForExit(); Assert.Fail("the keyboard run did not finish in seven minutes"); }
            var log = output.Result;
            Assert.True(log.Contains("Scene DemolitionArena loaded"), "no level was reached by keys:\n" + Tail(log) + Tail(error.Result));
            Assert.Contains("Consent: Yes pressed", log);
            Assert.True(log.Contains("Pause: from the keys"), "Escape did not pause the level:\n" + Tail(log));
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string Tail(string s) => s.Length > 3000 ? s[^3000..] : s;
}
