/*
 * Turns a command line into a scene shown in a real window, then into an exit code. Main reads the
 * options, sets the asset store if a content folder is given or found, and makes a Runtime on a
 * wall clock. The scene source has to be in place before LoadNow asks it for a scene by name.
 * WindowHost then runs that runtime, and is disposed before the runtime shuts down. A refused
 * option or an unreadable lines file ends with 2 and a line on standard error, before the window
 * opens.
 */
using System.Globalization;
using Microsoft.Xna.Framework.Input;
using Tallyfoss.Engine;

namespace Tallyfoss.WindowDemo;

/// <summary>
/// Opens a demo scene in the real window, for the end-to-end tests and for trying the host:
/// <c>Tallyfoss.WindowDemo [--scene Demo|Busy|Lines] [--lines FILE] [--content DIR] [--data DIR] [--screenshot FILE]
/// [--until SECONDS] [--stats SECONDS] [--size WxH] [--no-vsync]</c>. Escape ends the run.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string scene = "Demo";
        string? content = null, data = null, shot = null, lines = null;
        double? until = null;
        double stats = 0;
        int? w = null, h = null;
        bool vsync = true;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                // Moves the loop's own i on to the value, so the loop does not take the value for
                // an option. With no value left i has not moved, so the message names the option:
                // a trailing "--scene" gives "--scene needs a value".
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--scene": scene = Next(); break;
                    case "--content": content = Next(); break;
                    case "--lines": lines = Next(); break;
                    case "--data": data = Next(); break;
                    case "--screenshot": shot = Next(); break;
                    case "--until": until = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--stats": stats = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--no-vsync": vsync = false; break;
                    case "--size":
                        var parts = Next().Split('x');
                        // "1280x720" splits into 1280 and 720. "1280" alone has no parts[1], and
                        // the catch below turns that IndexOutOfRangeException into exit code 2.
                        w = int.Parse(parts[0], CultureInfo.InvariantCulture);
                        h = int.Parse(parts[1], CultureInfo.InvariantCulture);
                        break;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or FormatException or IndexOutOfRangeException)
        {
            Console.Error.WriteLine("WindowDemo: " + e.Message);
            return 2;
        }

        var root = content ?? ContentStore.FindContentRoot();
        if (root != null) Assets.Store = new ContentStore(root);
        var runtime = new Runtime(new WallClock());
        var source = DemoScene.Source();
        if (lines != null)
        {
            IReadOnlyList<TextLinesScene.Line> read;
            try { read = TextLinesScene.Read(lines); }
            catch (Exception e) when (e is IOException or FormatException or System.Text.Json.JsonException)
            {
                Console.Error.WriteLine("WindowDemo: " + e.Message);
                return 2;
            }
            // Added before LoadNow looks the name up; without --lines the source gets no "Lines"
            // entry here.
            source.Add("Lines", TextLinesScene.Builder(read));
            UiSystem.Install(runtime);
            TextLinesScene.InstallShaper();
        }
        runtime.Scenes.Source = source;
        runtime.Scenes.LoadNow(scene);
        using var overlay = scene == "Lines" ? null : RenderHooks.AddOverlay(DemoScene.DrawOverlay);
        var options = new WindowOptions
        {
            Width = w,
            Height = h,
            VSync = vsync,
            ScreenshotPath = shot,
            UntilSeconds = until,
            DataDirectory = data,
            ContentRoot = root,
            Title = "Tallyfoss demo",
            StatsEverySeconds = stats,
            QuitKey = Keys.Escape,
        };
        using (var host = new WindowHost(runtime, options)) host.Run();
        runtime.Shutdown();
        return 0;
    }
}
