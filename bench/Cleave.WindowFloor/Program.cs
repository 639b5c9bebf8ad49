using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Opens a window of the size given (default 540 × 960), draws one frame, prints the time from the
// process start until that frame was on screen ("first frame: N ms from process start") and quits.
int width = 540, height = 960;
if (args.Length == 2)
{
    width = int.Parse(args[0], CultureInfo.InvariantCulture);
    height = int.Parse(args[1], CultureInfo.InvariantCulture);
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "floor");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.DrawText("floor", 20, 20, 40, Color.White);
Raylib.EndDrawing();
double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
Console.WriteLine(FormattableString.Invariant($"first frame: {ms:0} ms from process start"));
Raylib.CloseWindow();
return 0;
