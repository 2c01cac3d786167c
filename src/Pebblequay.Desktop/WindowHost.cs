using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Camera = Pebblequay.Engine.Rendering.Camera;

namespace Pebblequay.Desktop;

/// <summary>
/// The game in a window: a resizable 1280×720 window titled "Pebblequay", frames paced to the game's target
/// frame rate with the frame time taken from the real clock, F11 for full screen, a pause when the window loses
/// focus (the game's pause menu pauses and resumes on Escape itself). Per frame, in this order: the window's events,
/// the keys above, <see cref="HudHost.BeginFrame"/>, the game frame, whose drawing point first shows the frame drawn
/// before (the buffer swap) and then draws the 3D scene and <see cref="HudHost.Draw"/>, handing it to GL to finish.
/// <para>
/// The swap waits one frame so that GL (a software rasteriser most of all) finishes a frame's pixels while the
/// game works out the next one, instead of the processor's cores taking turns: each frame is on screen one game
/// frame later than it would be otherwise, and looks the same. The frame figure of the report counts the game
/// frame, the drawing and the swap in it, not the wait that paces the loop.
/// </para>
/// </summary>
public static class WindowHost
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const string Title = "Pebblequay";

    public static int Run(GameSession session)
    {
        var options = session.options;
        var runtime = session.runtime;
        // raylib crashes when it cannot reach a display, so ask first.
        if (NoDisplayReason() is { } reason)
        {
            Console.Error.WriteLine($"Pebblequay: the game window cannot open: {reason}. Run with --headless to play without one.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No high-DPI flag: with it raylib reports the mouse in the wrong place on scaled screens.
        bool hardware = LikelyHardwareGl();
        var flags = ConfigFlags.ResizableWindow;
        if (hardware) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Pebblequay: the game window could not be opened (is a display available?); run with --headless to play without one.");
            return 1;
        }
        // Clicks shorter than a frame, which raylib alone misses (X11 only; elsewhere nothing changes).
        if (session.autopilot is null) X11Clicks.Start();
        Raylib.SetWindowMinSize(320, 240);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The loop paces itself, so the swap returns at once and its cost can be measured.
        Raylib.SetTargetFPS(0);
        var compute = InstallCompute(options);

        var assetsDir = Path.Combine(AppContext.BaseDirectory, "assets");
        Renderer3D? renderer = null;
        RaylibAudio? audio = null;
        int exit = 0;
        bool started = false, quit = false;
        try
        {
            // A software rasteriser gets the smaller shadow map; at this scene size the difference is hard to see.
            renderer = new Renderer3D(assetsDir, hardware ? 2048 : 1024);
            HudHost.Init(assetsDir);
            audio = RaylibAudio.Open(runtime);
            var pause = runtime.pause;
            bool wasFocused = Raylib.IsWindowFocused();
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();

            double sceneTotal = 0, hudTotal = 0, swapTotal = 0;
            var present = new Presenter();
            runtime.draw = () =>
            {
                // The last frame goes on screen now, just before this one is drawn into the back buffer.
                swapTotal += present.Swap();
                long drawStart = Stopwatch.GetTimestamp();
                try
                {
                    renderer.Draw(runtime, width, height);
                }
                catch (Exception e)
                {
                    runtime.ReportException(e, null);
                }
                long hudStart = Stopwatch.GetTimestamp();
                sceneTotal += Stopwatch.GetElapsedTime(drawStart, hudStart).TotalMilliseconds;
                try
                {
                    HudHost.Draw(runtime, width, height);
                }
                catch (Exception e)
                {
                    runtime.ReportException(e, null);
                }
                hudTotal += Stopwatch.GetElapsedTime(hudStart).TotalMilliseconds;
                present.Hand();
            };

            Camera.SetScreenSize(width, height);
            started = true;
            session.LoadFirstScene();
            var clock = Stopwatch.StartNew();
            double last = clock.Elapsed.TotalSeconds;
            double nextFrame = last;
            bool first = true;
            while (true)
            {
                // raylib's own end of frame would swap at once; the window's events are read here instead.
                Raylib.PollInputEvents();
                bool closing = Raylib.WindowShouldClose();
                // Only a change counts: a window that never had focus (a bare X server) is not "losing" it. With the
                // autopilot playing nobody sits at the window: on a bare X server its focus comes and goes (another
                // window opening takes it), and an unattended run plays on, heard, rather than pausing for good.
                bool focused = Raylib.IsWindowFocused();
                if (focused != wasFocused)
                {
                    if (session.autopilot is null) pause.SetFocused(focused);
                    wasFocused = focused;
                }
                width = Raylib.GetRenderWidth();
                height = Raylib.GetRenderHeight();
                Camera.SetScreenSize(width, height);

                double now = clock.Elapsed.TotalSeconds;
                float dt = first ? 1f / Math.Max(1, runtime.targetFrameRate) : (float)(now - last);
                last = now;
                first = false;

                Raylib.BeginDrawing();
                // With the autopilot playing, its hands are the only input (GameSession.Frame feeds them).
                if (session.autopilot is null) HudHost.BeginFrame(runtime, width, height);
                // From raylib's queue of presses, which keeps a tap shorter than a frame (the key's state misses it).
                if (session.autopilot is null ? HudInput.WasTapped(KeyboardKey.F11) : Raylib.IsKeyPressed(KeyboardKey.F11))
                    Raylib.ToggleBorderlessWindowed();
                session.Frame(dt);
                bool stopping = closing || session.ShouldStop;

                // A frame that drew nothing (a scene switching) still shows the one drawn before it.
                if (!present.drewThisFrame) session.AddToLastFrame(present.Swap());
                present.drewThisFrame = false;
                if (stopping)
                {
                    if (options.screenshot is { } shot) Screenshot(shot);
                    double finalSwap = present.Swap();
                    swapTotal += finalSwap;
                    session.AddToLastFrame(finalSwap);
                    break;
                }

                Pace(clock, ref nextFrame, runtime.targetFrameRate);
            }
            quit = true;
            session.Quit();
            if (options.cueLog is { } cues) audio.WriteCueLog(runtime, cues);
            Console.Out.WriteLine(
                $"Pebblequay window: {runtime.time.frameCount} frames, {renderer.framesDrawn} drawn, {renderer.drawCalls} draw calls, " +
                $"{renderer.shadowDrawCalls} shadow draw calls, mesh buffers created {renderer.meshBuffersCreated}, updated {renderer.meshBuffersUpdated}, " +
                $"{renderer.particlesDrawn} particles drawn, {runtime.exceptionCount} exceptions; static batches {renderer.staticBatchCount} (built {renderer.staticBatchRebuilds} times); a frame: 3D {sceneTotal / Math.Max(1, runtime.time.frameCount):0.0} ms, HUD {hudTotal / Math.Max(1, runtime.time.frameCount):0.0} ms, swap {swapTotal / Math.Max(1, runtime.time.frameCount):0.0} ms");
            Console.Out.WriteLine($"Pebblequay compute: {compute.name}: {compute.stats}");
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Pebblequay: the window host failed: {e}");
            exit = 1;
            // Still quit as the player would, so what the game has stored so far is committed.
            if (started && !quit)
            {
                try
                {
                    session.Quit();
                }
                catch (Exception inner)
                {
                    Console.Error.WriteLine($"Pebblequay: quitting after the failure failed too: {inner.Message}");
                }
            }
        }
        finally
        {
            runtime.draw = null;
            HudHost.Unload();
            audio?.Dispose();
            renderer?.Dispose();
            ComputeDevice.Install(null);
            Raylib.CloseWindow();
        }
        return exit;
    }

    /// <summary>
    /// A window that shows one notice on a panel (the save being in use by another game) until the player closes it,
    /// presses a key or a button, or <paramref name="timeout"/> passes. No window where none can open: the caller
    /// has printed the notice on the console already.
    /// </summary>
    public static void ShowNotice(SaveNotices.Notice notice, TimeSpan timeout, string? screenshot = null)
    {
        if (NoDisplayReason() is not null) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(30);
        try
        {
            HudHost.Init(Path.Combine(AppContext.BaseDirectory, "assets"));
            var clock = Stopwatch.StartNew();
            bool first = true;
            while (!Raylib.WindowShouldClose() && clock.Elapsed < timeout)
            {
                if (!first && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))) break;
                first = false;
                int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(120, 170, 210, 255));
                HudHost.DrawPanel(notice, w, h);
                bool last = clock.Elapsed + TimeSpan.FromSeconds(1.0 / 30) >= timeout;
                if (last && screenshot is not null) Screenshot(screenshot);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            HudHost.Unload();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Makes the window's GL context the game's compute device, or says in the log why the CPU device serves
    /// instead; with --compute-check, runs the fixed metaball field on it and writes the answer.
    /// </summary>
    private static ComputeDevice InstallCompute(Options options)
    {
        var gpu = GlComputeDevice.TryCreate(options.computeShaderDir, Pebblequay.Engine.Platform.Debug.LogWarning, out var why);
        if (gpu is null) Pebblequay.Engine.Platform.Debug.LogWarning($"Compute: {why}; the CPU device ({CpuComputeDevice.shared.name}) runs the compute kernels");
        ComputeDevice device = gpu is null ? CpuComputeDevice.shared : gpu;
        ComputeDevice.Install(device);
        if (options.computeCheck is { } path)
        {
            MetaballCheck.WriteAll(path, device);
            Console.Out.WriteLine($"Pebblequay compute check: {device.name}: {MetaballCheck.cases.Length} cases written to {path}");
        }
        return device;
    }

    /// <summary>Why no window can be opened on this Linux desktop, or null when an X server answers (elsewhere: null).</summary>
    private static string? NoDisplayReason()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set (the window needs an X server, or XWayland)";
        var m = System.Text.RegularExpressions.Regex.Match(display, @"^(?:unix)?:(\d+)(?:\.\d+)?$");
        if (!m.Success) return null; // a remote display: let the window library try
        var path = $"/tmp/.X11-unix/X{m.Groups[1].Value}";
        try
        {
            using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            socket.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
            return null;
        }
        catch (System.Net.Sockets.SocketException e)
        {
            return $"no X server answers on DISPLAY={display} ({e.Message})";
        }
    }

    /// <summary>
    /// Whether GL will likely run on a graphics card. Multisampling is nearly free there and smooths every edge;
    /// on a software rasteriser (no GPU device on Linux, or Mesa told to use software) it doubles the frame time.
    /// </summary>
    private static bool LikelyHardwareGl()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } sw && sw != "0") return false;
        if (OperatingSystem.IsLinux()) return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri").Any();
        return true;
    }

    /// <summary>Writes what is in the back buffer now (the whole finished frame, before the swap) as PNG.</summary>
    private static void Screenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full)) Console.Error.WriteLine($"Pebblequay: could not write the screenshot {full}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The swap a frame late: <see cref="Hand"/> ends a frame's drawing (raylib's batch drawn, GL told to start on the
    /// pixels) and <see cref="Swap"/> shows it, at the next drawing point or when the loop stops.
    /// </summary>
    private sealed unsafe class Presenter
    {
        private readonly delegate* unmanaged<void> glFlush;
        private bool pending;
        public bool drewThisFrame;

        public Presenter()
        {
            var loader = Compute.GlProcAddress.Loader(out _);
            glFlush = loader is null ? null : (delegate* unmanaged<void>)loader("glFlush");
        }

        public void Hand()
        {
            Rlgl.DrawRenderBatchActive();
            if (glFlush != null) glFlush();
            pending = true;
            drewThisFrame = true;
        }

        /// <summary>Shows the frame handed last, if not shown yet; the milliseconds it took.</summary>
        public double Swap()
        {
            if (!pending) return 0;
            pending = false;
            long start = Stopwatch.GetTimestamp();
            Raylib.SwapScreenBuffer();
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }

    /// <summary>Waits for the next frame slot: sleeps most of the way, then yields for the last millisecond.</summary>
    private static void Pace(Stopwatch clock, ref double nextFrame, int fps)
    {
        if (fps <= 0)
        {
            nextFrame = clock.Elapsed.TotalSeconds;
            return;
        }
        double period = 1.0 / fps;
        nextFrame += period;
        double now = clock.Elapsed.TotalSeconds;
        // Fell behind by more than a frame: start counting again from now rather than rushing to catch up.
        if (nextFrame < now - period) nextFrame = now;
        double wait = nextFrame - now;
        if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.0015));
        while (clock.Elapsed.TotalSeconds < nextFrame) Thread.Yield();
    }
}
