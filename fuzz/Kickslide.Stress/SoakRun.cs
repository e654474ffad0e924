using System.Diagnostics;
using Engine;
using Engine.AppLifecycle;
using Engine.UI;
using Kickslide.App;

namespace Kickslide.Stress;

/// <summary>
/// Random play in the whole headless game (splash included) on virtual time: swipes, clicks on
/// whatever button is up, focus lost and regained, pauses. Reports every exception that reaches the
/// frame loop, every error logged, and the resident and managed memory once per virtual minute.
/// </summary>
public static class SoakRun
{
    public static int Run(int virtualMinutes, int seed)
    {
        var dir = Directory.CreateTempSubdirectory("kickslide-soak-").FullName;
        var random = new Random(seed);
        var driver = new HeadlessDriver(1f / 60f);
        var lifecycle = new AppLifecycleSource(startsFocused: true);
        var options = new GameAppOptions { DataDir = Path.Combine(dir, "data"), Seed = seed };
        var firstChance = 0L;
        AppDomain.CurrentDomain.FirstChanceException += (_, _) => Interlocked.Increment(ref firstChance);
        var log = new CountingLog();
        Log.Configure(log);
        var app = GameBuilder.Shipped(GameApp.DefaultPlatform(options, lifecycle)).StartGame(driver.World, options.SkipSplash);
        var swipes = app.Project.Resolve<Engine.Input.GameTouchSource>();
        var thrown = new List<string>();
        long swipeCount = 0, clicks = 0, focusChanges = 0, pauses = 0;
        var wall = Stopwatch.StartNew();
        var samples = new List<(double Minute, double Wall, double Rss, double Heap)>();
        var end = virtualMinutes * 60.0;
        var nextSample = 0.0;

        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                try
                {
                    driver.RunFrame();
                }
                catch (Exception e)
                {
                    thrown.Add($"{driver.Seconds:0.00}s: {e.GetType().Name}: {e.Message}");
                }
            }
        }

        Console.WriteLine("virtual min   wall s   resident MiB   live managed MiB");
        while (driver.Seconds < end)
        {
            if (driver.Seconds >= nextSample)
            {
                using var self = Process.GetCurrentProcess();
                // Live objects only: a full collection first, so garbage not yet collected does not read as growth.
                var heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
                self.Refresh();
                var sample = (driver.Seconds / 60, wall.Elapsed.TotalSeconds, self.WorkingSet64 / 1048576.0, heap);
                samples.Add(sample);
                Console.WriteLine($"{sample.Item1,11:0} {sample.Item2,8:0.0} {sample.Item3,14:0.0} {sample.Item4,13:0.0}");
                nextSample += 60;
            }
            var roll = random.Next(100);
            if (roll < 60)
            {
                var dir4 = random.Next(4) switch { 0 => new Vec2(0, 1), 1 => new Vec2(0, -1), 2 => new Vec2(-1, 0), _ => new Vec2(1, 0) };
                swipes.StrokeToward(dir4);
                swipeCount++;
            }
            else if (roll < 80)
            {
                var buttons = driver.World.Scenes.ToList().SelectMany(s => s.FindComponents<Button>(b => b.IsInteractable)).ToList();
                if (buttons.Count > 0)
                {
                    var button = buttons[random.Next(buttons.Count)];
                    driver.World.Invoke(() => button.Click());
                    clicks++;
                }
            }
            else if (roll < 90)
            {
                driver.World.Invoke(() => lifecycle.SetFocus(false));
                Frames(random.Next(1, 120));
                driver.World.Invoke(() => lifecycle.SetFocus(true));
                focusChanges += 2;
            }
            else if (roll < 93)
            {
                driver.World.Invoke(() => lifecycle.SetPaused(true));
                Frames(random.Next(1, 120));
                driver.World.Invoke(() => lifecycle.SetPaused(false));
                pauses++;
            }
            Frames(random.Next(1, 150));
        }
        var levels = app.GameState.CurrentLevelEndless;
        app.Dispose();

        Console.WriteLine($"{virtualMinutes} virtual minutes in {wall.Elapsed.TotalSeconds:0.0} s: {swipeCount} swipes, {clicks} clicks, "
                          + $"{focusChanges} focus changes, {pauses} pauses; reached level {levels}");
        Console.WriteLine($"exceptions out of the frame loop: {thrown.Count}; errors logged: {log.Errors}, warnings: {log.Warnings}; first-chance exceptions (caught inside): {firstChance}");
        foreach (var t in thrown.Take(10)) Console.WriteLine("THROWN " + t);
        foreach (var e in log.First) Console.WriteLine("LOGGED " + e);
        // Warm-up (tiered compilation, the heap finding its size) is taken as the first half of the run.
        var warm = samples.Skip(samples.Count / 2).ToList();
        if (warm.Count >= 2)
            Console.WriteLine($"second half of the run (minutes {warm[0].Minute:0}–{warm[^1].Minute:0}): resident {warm.Min(s => s.Rss):0.0}–{warm.Max(s => s.Rss):0.0} MiB "
                              + $"({warm[^1].Rss - warm[0].Rss:+0.0;-0.0;0.0} MiB), live managed {warm.Min(s => s.Heap):0.00}–{warm.Max(s => s.Heap):0.00} MiB "
                              + $"({warm[^1].Heap - warm[0].Heap:+0.00;-0.00;0.00} MiB)");
        // A leak shows as live objects that keep piling up, or as a process that keeps growing once
        // warm: more than a mebibyte of live managed memory, or a tenth of the resident size, over
        // the second half fails the run.
        var grows = warm.Count >= 2 && (warm[^1].Heap - warm[0].Heap > 1.0 || warm[^1].Rss - warm[0].Rss > warm[0].Rss / 10);
        if (grows) Console.WriteLine("MEMORY grows after warm-up: more than 1 MiB of live managed memory or a tenth of the resident size");
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        return thrown.Count == 0 && !grows ? 0 : 1;
    }
}
