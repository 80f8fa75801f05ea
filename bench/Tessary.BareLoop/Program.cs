using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

// The yardstick for the game's own figures: a plain Raylib window drawing a number of cubes each frame,
// nothing else. Same window size, pacing and statistics line as the game, so both run under the same Xvfb.
//   dotnet run -c Release --project bench/Tessary.BareLoop -- [--cubes N] [--frames N] [--uncapped]
var cubes = 0;
var frames = 600;
var uncapped = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--cubes": cubes = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--uncapped": uncapped = true; break;
        default: Console.Error.WriteLine($"Unknown argument '{args[i]}'."); return 2;
    }
}

SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(uncapped ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
InitWindow(540, 960, "Tessary bare loop");
var camera = new Camera3D(new Vector3(10f, 10f, 10f), Vector3.Zero, Vector3.UnitY, 20f, CameraProjection.Orthographic);
var side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(cubes)));
var work = new List<double>(frames);
double firstFrameMs = 0;
for (var frame = 0; frame < frames && !WindowShouldClose(); frame++)
{
    var start = Stopwatch.GetTimestamp();
    BeginDrawing();
    ClearBackground(Color.SkyBlue);
    BeginMode3D(camera);
    for (var c = 0; c < cubes; c++)
        DrawCube(new Vector3(c % side - side / 2f, c / side % 4, c / side / 4 - side / 2f), 0.9f, 0.9f, 0.9f, Color.Orange);
    EndMode3D();
    DrawText("bare loop", 20, 20, 40, Color.White);
    EndDrawing();
    work.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    if (frame == 0) firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    // Paced as the game paces itself: the wait is not work.
    var left = 1.0 / 60.0 - Stopwatch.GetElapsedTime(start).TotalSeconds;
    if (!uncapped && left > 0) WaitTime(left);
}
CloseWindow();
work.Sort();
double Percentile(double p) => work.Count == 0 ? 0 : work[Math.Clamp((int)Math.Ceiling(p / 100 * work.Count) - 1, 0, work.Count - 1)];
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"frames={work.Count} work_median_ms={Percentile(50):0.00} work_p99_ms={Percentile(99):0.00} first_frame_ms={firstFrameMs:0} peak_mib={Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:0.0}"));
return 0;
