using System.Numerics;
using Cleave.Desktop.Rendering;
using Cleave.Desktop.Scenes;
using Cleave.Desktop.Tests.Ui;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.Rendering;
using Raylib_cs;
using Camera = Cleave.Engine.Rendering.Camera;
using EngineColor = Cleave.Engine.Rendering.Color;
using EngineMaterial = Cleave.Engine.Rendering.Material;

namespace Cleave.Desktop.Tests.Rendering;

/// <summary>
/// The slash aims with the cameras' screen conversions; the player sees what the renderer draws.
/// The two must agree to the pixel: a ball is drawn where the main camera's conversion puts it
/// (so the ray through that pixel meets it), and the swipe trail, placed from a pointer position
/// as the player places it, is drawn through that position by the interface camera.
/// </summary>
public class ScreenPlacementTests
{
    const int W = 1080, H = 1920;

    [WindowFact]
    public void Balls_and_the_swipe_trail_are_drawn_where_the_cameras_screen_conversions_put_them()
    {
        using var window = HiddenWindow.Open("screen placement");
        RenderTexture2D target = window.Target(W, H);
        using var host = new HeadlessHost(W, H);
        using var renderer = new SceneRenderer(W, H);

        // The main camera and the interface camera as the resource scene has them, the main one near the end of a long stage
        // (beyond the interface camera's far plane from the start line).
        var main = new SceneObject("MainCamera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        main.Transform.Position = new Vector3(0f, 1.5f, 124f);
        main.FieldOfView = 62f;
        main.NearClipPlane = 0.05f;
        main.FarClipPlane = 400f;
        main.ClearFlags = CameraClearFlags.SolidColor;
        main.BackgroundColor = EngineColor.Black;
        main.CullingMask = ~(1 << 5);
        var ui = new SceneObject("UICamera") { Layer = 5 }.AddComponent<Camera>();
        ui.Orthographic = true;
        ui.OrthographicSize = 9.6f;
        ui.NearClipPlane = 0.3f;
        ui.FarClipPlane = 100f;
        ui.ClearFlags = CameraClearFlags.Depth;
        ui.CullingMask = 1 << 5;
        ui.Depth = 10f;
        ui.Transform.Position = new Vector3(0f, 0f, -10f);

        // Balls of a bullet's size, off the centre in every direction, each in a colour of its own channel mix.
        (Vector3 position, Raylib_cs.Color colour)[] balls =
        {
            (new Vector3(1.2f, 2.6f, 129f), new Raylib_cs.Color(255, 0, 0, 255)),
            (new Vector3(-0.9f, 0.4f, 130f), new Raylib_cs.Color(0, 255, 0, 255)),
            (new Vector3(0.4f, -1.5f, 133f), new Raylib_cs.Color(0, 0, 255, 255)),
        };
        Cleave.Engine.Rendering.Mesh sphere = Primitives.Sphere(0.25f, 24, 16);
        foreach (var (position, colour) in balls)
        {
            var ball = new SceneObject("Ball");
            ball.Transform.Position = position;
            ball.AddComponent<MeshFilter>().Mesh = sphere;
            ball.AddComponent<MeshRenderer>().SharedMaterial = new EngineMaterial("Ball", EngineColor.FromBytes(colour.R, colour.G, colour.B), ShaderKind.Unlit);
        }

        // A horizontal swipe at y = 1600 from x = 300 to 800, its points placed as the player places the trail.
        var trailObject = new SceneObject("Trail") { Layer = 5 };
        TrailRenderer trail = trailObject.AddComponent<TrailRenderer>();
        trail.Time = 100f;
        trail.StartWidth = trail.EndWidth = 0.2f;
        trail.StartColor = trail.EndColor = EngineColor.White;
        trail.SharedMaterial = new EngineMaterial("Trail", ShaderKind.Unlit);
        const float SWIPE_Y = 1600f;
        for (float x = 300f; x <= 800f; x += 50f)
        {
            trailObject.Transform.Position = ui.ScreenToWorldPoint(new Vector3(x, SWIPE_Y, Player.TrailDepth(ui, main)));
            host.Step();
        }

        Raylib.BeginTextureMode(target);
        renderer.Draw(host.World);
        Raylib.EndTextureMode();
        Raylib_cs.Image shot = HiddenWindow.ReadBack(target);
        try
        {
            // The read-back starts with the bottom row: image row r is screen y = r, as the engine counts.
            var sums = new Vector3[balls.Length + 1];
            int trailTop = -1, trailBottom = -1, trailLeft = W, trailRight = -1;
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    Raylib_cs.Color c = Raylib.GetImageColor(shot, x, y);
                    if (c.R > 200 && c.G > 200 && c.B > 200)
                    {
                        if (trailBottom < 0) trailBottom = y;
                        trailTop = y;
                        trailLeft = Math.Min(trailLeft, x);
                        trailRight = Math.Max(trailRight, x);
                        continue;
                    }
                    for (int b = 0; b < balls.Length; b++)
                        if (Near(c, balls[b].colour)) sums[b] += new Vector3(x, y, 1f);
                }
            for (int b = 0; b < balls.Length; b++)
            {
                Vector3 s = main.WorldToScreenPoint(balls[b].position);
                Assert.True(sums[b].Z > 500f, $"ball {b} is not drawn (expected at {s})");
                var drawn = new Vector2(sums[b].X, sums[b].Y) / sums[b].Z;
                Assert.True(Vector2.Distance(drawn, new Vector2(s.X, s.Y)) < 1.5f, $"ball {b} drawn at {drawn}, the camera puts it at {s}");
            }
            Assert.True(trailTop >= 0, "the trail is not drawn");
            // 0.2 units of the interface camera are 20 pixels of the screen, centred on the swipe.
            Assert.InRange((trailTop + trailBottom) * 0.5f, SWIPE_Y - 1.5f, SWIPE_Y + 1.5f);
            Assert.InRange(trailTop - trailBottom, 17, 22);
            Assert.InRange(trailLeft, 295, 305);
            Assert.InRange(trailRight, 795, 805);
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    static bool Near(Raylib_cs.Color c, Raylib_cs.Color expected) =>
        Math.Abs(c.R - expected.R) < 60 && Math.Abs(c.G - expected.G) < 60 && Math.Abs(c.B - expected.B) < 60;
}
