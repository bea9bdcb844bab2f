using System.Numerics;
using Kolvex.Engine;
using RL = Raylib_cs;

namespace Kolvex.Bench;

/// <summary>The benchmark's scene drawn with Raylib's own shape and text calls: the yardstick.</summary>
internal sealed class PlainScene(DrawBenchmark.Plan plan, RL.Font font)
{
    public void Frame(float t)
    {
        var camT = plan.Camera.Transform;
        // Raylib is right-handed: mirror X so the picture is the same.
        var pos = camT.Position; pos.X = -pos.X;
        var target = camT.Position + camT.Forward; target.X = -target.X;
        var cam = new RL.Camera3D(pos, target, Vector3.UnitY, plan.Camera.VerticalFieldOfView(540f / 960f), RL.CameraProjection.Perspective);
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(new RL.Color(48, 61, 77, 255));
        RL.Raylib.BeginMode3D(cam);
        foreach (var s in plan.Shapes)
        {
            var p = s.Position; p.X = -p.X;
            var c = Rl(s.Color);
            switch (s.Kind)
            {
                case PrimitiveShape.Plane: RL.Raylib.DrawPlane(p, new Vector2(s.Size.X, s.Size.Z), c); break;
                case PrimitiveShape.Cube: RL.Raylib.DrawCube(p, s.Size.X, s.Size.Y, s.Size.Z, c); break;
                case PrimitiveShape.Sphere: RL.Raylib.DrawSphereEx(p, s.Size.X * 0.5f, 12, 18, c); break;
                case PrimitiveShape.Cylinder: RL.Raylib.DrawCylinder(p - new Vector3(0, s.Size.Y * 0.5f, 0), s.Size.X * 0.5f, s.Size.X * 0.5f, s.Size.Y, 20, c); break;
                case PrimitiveShape.Cone: RL.Raylib.DrawCylinder(p - new Vector3(0, s.Size.Y * 0.5f, 0), 0, s.Size.X * 0.5f, s.Size.Y, 20, c); break;
                case PrimitiveShape.Capsule:
                    float r = s.Size.X * 0.5f, half = s.Size.Y * 0.5f - r;
                    RL.Raylib.DrawCapsule(p - new Vector3(0, half, 0), p + new Vector3(0, half, 0), r, 18, 6, c);
                    break;
            }
            if (s.Shadow) RL.Raylib.DrawCircle3D(new Vector3(p.X, 0.012f, p.Z), s.Size.X * 0.7f, Vector3.UnitX, 90, new RL.Color(0, 0, 0, 90));
        }
        foreach (var f in plan.Figures)
        {
            float bob = MathF.Abs(MathF.Sin(t * 2.2f * MathF.PI)) * 0.07f;
            var p = new Vector3(-f.X, f.Y + bob, f.Z);
            RL.Raylib.DrawCapsule(p + new Vector3(0, 0.275f, 0), p + new Vector3(0, 0.825f, 0), 0.275f, 18, 6, new RL.Color(51, 115, 217, 255));
            RL.Raylib.DrawSphereEx(p + new Vector3(0, 1.35f, 0), 0.225f, 12, 18, new RL.Color(250, 204, 166, 255));
            RL.Raylib.DrawCapsule(p + new Vector3(-0.36f, 0.98f, 0), p + new Vector3(-0.36f, 0.62f, 0), 0.08f, 18, 6, new RL.Color(250, 204, 166, 255));
            RL.Raylib.DrawCapsule(p + new Vector3(0.36f, 0.98f, 0), p + new Vector3(0.36f, 0.62f, 0), 0.08f, 18, 6, new RL.Color(250, 204, 166, 255));
            RL.Raylib.DrawCircle3D(new Vector3(p.X, 0.012f, p.Z), 0.45f, Vector3.UnitX, 90, new RL.Color(0, 0, 0, 90));
        }
        RL.Raylib.EndMode3D();
        foreach (var box in plan.Images)
            RL.Raylib.DrawRectangleRounded(new RL.Rectangle(box.X, 960 - box.YMax, box.Width, box.Height), 0.4f, 10, new RL.Color(26, 38, 64, 204));
        foreach (var (box, text) in plan.Texts)
            RL.Raylib.DrawTextEx(font, text, new Vector2(box.X, 960 - box.YMax), 22, 0, RL.Color.White);
        RL.Raylib.EndDrawing();
    }

    private static RL.Color Rl(Color c) => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
}
