/*
 * Runs the built demo as a child process and plays a user at it through xdotool, so input takes
 * the whole way from the X server to the saved picture. Ready decides first whether a display and
 * the tool are there; only then may Run or the demo use the fixture's Display. The test waits for
 * the first frame in the demo's output, finds the window id, drags, clicks and presses Escape,
 * with pauses between the pointer events. Pixels are checked twice: in a capture of the live
 * window where import is installed, and in the screenshot, which can be read only after the demo
 * has ended.
 */
using System.Diagnostics;
using SkiaSharp;

namespace Tallyfoss.Engine.Tests.EndToEnd;

/// <summary>
/// The demo scene in a real window under X: drag the blue square, click the red one, end the
/// run with Escape and read the screenshot the host saved at exit.
/// </summary>
public sealed class WindowDemoTests : IClassFixture<XServer>
{
    private readonly XServer _x;

    public WindowDemoTests(XServer x) => _x = x;

    private static string DemoDll()
    {
        // The last two folder names give the target framework and configuration, so the demo is
        // taken from the same kind of build as the tests. Four steps up from bin/<config>/<tfm>
        // lead to the tests folder, where WindowDemo lies beside Engine.Tests.
        var here = AppContext.BaseDirectory; // tests/Engine.Tests/bin/<config>/<tfm>/
        var tfm = new DirectoryInfo(here).Name;
        var config = new DirectoryInfo(here).Parent!.Name;
        var tests = Path.GetFullPath(Path.Combine(here, "..", "..", "..", ".."));
        return Path.Combine(tests, "WindowDemo", "bin", config, tfm, "Tallyfoss.WindowDemo.dll");
    }

    /// <summary>True when the test should go on; skips (returns false) or fails as the environment says.</summary>
    private bool Ready(out string xdotool)
    {
        // A missing tool becomes an empty string, so the out value is never null. A display
        // problem is reported ahead of a missing xdotool.
        xdotool = XServer.FindTool("xdotool") ?? "";
        string? problem = _x.Problem ?? (xdotool == "" ? "xdotool is not installed (apt-get install xdotool)" : null);
        if (problem == null) return true;
        if (XServer.InCi) Assert.Fail("window tests need a display under CI: " + problem);
        return false;
    }

    private ProcessResult Run(string tool, string args, int timeoutMs = 10000)
    {
        var psi = new ProcessStartInfo(tool, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Display is set here because callers come after Ready: XServer leaves either Display or
        // Problem set, and Ready returns true only without a Problem.
        psi.Environment["DISPLAY"] = _x.Display!;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the tool runs; waiting for the exit first could hang once
        // the tool had filled one of them.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        // A timeout gives code -1 and empty output instead of throwing. For the window search that
        // means no id, so the assertion on wid fails and shows "timed out".
        if (!p.WaitForExit(timeoutMs)) { p.Kill(); return new ProcessResult(-1, "", "timed out"); }
        return new ProcessResult(p.ExitCode, output.Result, error.Result);
    }

    private readonly record struct ProcessResult(int Code, string Output, string Error);

    [Fact]
    public void DragAndClickInTheRealWindow()
    {
        if (!Ready(out var xdotool)) return;
        var dir = Path.Combine(Path.GetTempPath(), "tallyfoss-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "end.png");
        var content = Path.Combine(AppContext.BaseDirectory, "Rendering", "Fixtures", "content");
        // The size is fixed because the positions below depend on it. The centre is (640, 360), a
        // world unit is 72 pixels and world y points up: (3, 2) lands on 640 + 3 * 72 = 856 and
        // 360 - 2 * 72 = 216.
        var psi = new ProcessStartInfo("dotnet", $"\"{DemoDll()}\" --content \"{content}\" --data \"{dir}\" --screenshot \"{shot}\" --until 40 --size 1280x720")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        psi.Environment["DISPLAY"] = _x.Display!;
        // SDL must open its window on the X display that xdotool drives, even where it could
        // choose another video driver; the null audio driver lets the demo run without a sound
        // device.
        psi.Environment["SDL_VIDEODRIVER"] = "x11";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        // Read by glibc's allocator in the child: it keeps up to 512 MiB free at the top of the
        // heap before giving memory back, and asks for 64 MiB extra whenever the heap grows.
        psi.Environment["MALLOC_TRIM_THRESHOLD_"] = "536870912";
        psi.Environment["MALLOC_TOP_PAD_"] = "67108864";
        // The two output handlers add lines from pool threads while the test thread searches them,
        // hence a concurrent queue. A null Data marks the end of a stream and is not logged.
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var demo = Process.Start(psi)!;
        demo.ErrorDataReceived += (_, e) => { if (e.Data != null) log.Enqueue(e.Data); };
        demo.OutputDataReceived += (_, e) => { if (e.Data != null) log.Enqueue(e.Data); };
        demo.BeginErrorReadLine();
        demo.BeginOutputReadLine();
        try
        {
            // The wait ends at the first frame, after 30 seconds or when the demo exits, so an
            // early crash fails at once and with its log.
            var sw = Stopwatch.StartNew();
            while (!log.Any(l => l.Contains("first frame")) && sw.Elapsed.TotalSeconds < 30 && !demo.HasExited) Thread.Sleep(100);
            Assert.True(log.Any(l => l.Contains("first frame")), "the window never drew:\n" + string.Join("\n", log));
            // With --sync xdotool blocks until a matching window exists, so Run's 10 second limit
            // is what bounds this step. It prints one id per line, and the first is taken.
            var search = Run(xdotool, "search --sync --name \"Tallyfoss demo\"");
            var wid = search.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            Assert.False(string.IsNullOrEmpty(wid), "no demo window found: " + search.Error);

            // blue square at world (-3, 0) = pixel (424, 360); drag it by (+300, +100) pixels (down on screen)
            Run(xdotool, $"mousemove --window {wid} 424 360");
            Thread.Sleep(300);
            Run(xdotool, "mousedown 1");
            Thread.Sleep(300);
            // Ten moves of (30, 10) add up to the (300, 100) drag. Spreading them out lets the
            // demo see the pointer travel with the button down rather than jump.
            for (int i = 0; i < 10; i++) { Run(xdotool, "mousemove_relative -- 30 10"); Thread.Sleep(50); }
            Thread.Sleep(300);
            Run(xdotool, "mouseup 1");
            Thread.Sleep(300);
            // red square at world (3, 2) = pixel (856, 216): click it
            Run(xdotool, $"mousemove --window {wid} 856 216");
            Thread.Sleep(300);
            Run(xdotool, "mousedown 1");
            Thread.Sleep(200);
            Run(xdotool, "mouseup 1");
            Thread.Sleep(500);
            // what reached the screen, captured from the X window itself
            var screen = Path.Combine(dir, "screen.png");
            var import = XServer.FindImport();
            // Without import a local run goes on with the saved screenshot alone; under CI the
            // missing tool is a failure.
            if (import == null && XServer.InCi) Assert.Fail("ImageMagick's import is not installed (apt-get install imagemagick)");
            if (import != null)
            {
                var captured = Run(import, $"-window {wid} \"{screen}\"", 20000);
                Assert.True(captured.Code == 0, "import -window failed: " + captured.Error);
                using var onScreen = SKBitmap.Decode(screen);
                // The square was grabbed at its centre, so its centre should now be at (724, 460).
                // Colours are tested by range, not by exact value.
                Color(onScreen, 424 + 300, 360 + 100, c => c.Blue > 180 && c.Red < 80, "on screen: the blue square where it was dragged to");
                Color(onScreen, 856, 216, c => c.Green > 150 && c.Red < 80, "on screen: the clicked square, now green");
                Color(onScreen, 640, 700, c => c.Green > 120 && c.Red < 120 && c.Blue < 100, "on screen: the ground");
            }
            // a key stroke far shorter than a frame ends the run
            Run(xdotool, $"key --delay 0 --window {wid} Escape");
            Assert.True(demo.WaitForExit(20000), "the demo did not end on Escape");
            Assert.Equal(0, demo.ExitCode);
        }
        finally
        {
            // A failed assertion above leaves the demo running; it must not outlive the test.
            if (!demo.HasExited) demo.Kill();
        }

        Assert.True(File.Exists(shot), "no screenshot:\n" + string.Join("\n", log));
        using var bmp = SKBitmap.Decode(shot);
        Assert.Equal(1280, bmp.Width);
        Assert.Equal(720, bmp.Height);
        Color(bmp, 424 + 300, 360 + 100, c => c.Blue > 180 && c.Red < 80, "the blue square where it was dragged to");
        // Sky at the old place shows that the square moved and was not merely drawn a second time.
        Color(bmp, 424, 360, c => c.Blue > 200 && c.Green > 150, "sky where the blue square started");
        Color(bmp, 856, 216, c => c.Green > 150 && c.Red < 80, "the clicked square, now green");
        Color(bmp, 640, 180, c => c.Red > 150 && c.Blue < 100, "the red ball from the SVG (red, not blue: channels in order)");
        Color(bmp, 640, 700, c => c.Green > 120 && c.Red < 120 && c.Blue < 100, "the ground");
        Assert.True(File.Exists(Path.Combine(dir, "window.json")), "the window size was not remembered");
        // Reached only when all checks have passed, so a failed run keeps its pictures and data
        // for a look.
        Directory.Delete(dir, true);
    }

    private static void Color(SKBitmap bmp, int x, int y, Func<SKColor, bool> ok, string what)
    {
        var c = bmp.GetPixel(x, y);
        Assert.True(ok(c), $"{what}: pixel ({x}, {y}) is {c}");
    }
}
