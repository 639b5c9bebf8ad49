using Cleave.Engine;
using Raylib_cs;

namespace Cleave.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        int frames = -1;
        bool headless = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out int n):
                    frames = n; i++; break;
                case "--headless":
                    headless = true; break;
                default:
                    Console.Error.WriteLine($"unknown option: {args[i]}");
                    return 2;
            }
        }

        GameWorld world = GameWorld.Create();
        GameBoot.Start(world);
        if (headless)
        {
            for (int f = 0; frames < 0 || f < frames; f++) world.Step(1f / 60f);
            return 0;
        }

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "Cleave");
        for (int f = 0; !Raylib.WindowShouldClose() && (frames < 0 || f < frames); f++)
        {
            world.Step(Raylib.GetFrameTime());
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
