/*
 * Starts the game, moves the avatar step by step inwards from the awning until the camera sees its
 * head through one of the awning's shapes, and checks that the awning has faded there and gets its
 * exact colours back once the avatar stands at the shop's origin. Covers makes that decision from
 * projected corners, so the test finds the covered spot itself instead of relying on a fixed
 * position. The colours are read before the avatar moves, because the last check compares against
 * them.
 */
using System.Numerics;
using Game.Tests.Screens;
using Kolvex.Engine;

namespace Game.Tests.EndToEnd;

/// <summary>The awning over a shop's entrance never hides the avatar walking under it.</summary>
public class AwningTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("awning");

    public void Dispose() => GameRun.Finish(dataDir);

    [Fact]
    public void The_entrance_awning_turns_see_through_while_it_stands_between_the_camera_and_the_avatar()
    {
        var host = GameRun.StartGame(dataDir).Host;
        var shop = GameRun.WaitForShop(host);
        var awning = shop.GetComponentInChildren<FadeOverAvatar>()!;
        var shapes = awning.SceneObject.GetComponentsInChildren<ShapeRenderer>();
        var authored = shapes.Select(s => s.Color).ToList();
        var player = Zem.PlayInfo.player.playerController!;
        var cam = Camera.Main!;

        // Just inside the entrance the camera sees the avatar's head through the awning.
        var under = awning.Transform.Position with { Y = shop.Transform.Position.Y };
        bool covered = false;
        // The search stops at the first covered place and leaves the avatar there, so the fade
        // checks after the loop judge that very place.
        for (float dz = 0.2f; dz < 3f && !covered; dz += 0.1f)
        {
            player.Transform.Position = under + new Vector3(0, 0, dz);
            // Time passes before the shapes are tested, since the camera and the fade react to the
            // avatar as the game steps.
            host.StepSeconds(1.5);
            covered = shapes.Any(s => Covers(cam, s, player.Transform.Position + new Vector3(0, 1.5f, 0)));
        }
        Assert.True(covered, "the awning never stood between the camera and the avatar inside the entrance");
        Assert.True(awning.IsFaded);
        Assert.All(shapes, s => Assert.True(s.Color.A < 0.5f, $"{s.SceneObject.Name} is drawn at {s.Color.A} over the avatar"));

        player.Transform.Position = shop.Transform.Position;
        host.StepSeconds(2);
        Assert.False(awning.IsFaded);
        Assert.Equal(authored, shapes.Select(s => s.Color).ToList());
        host.World.Quit();
    }

    // On screen the shape lies over the point and nearer the camera than it.
    private static bool Covers(Camera cam, ShapeRenderer shape, Vector3 point)
    {
        var p = cam.WorldToScreenPoint(point);
        var m = shape.ShapeToWorld;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue, near = float.MaxValue;
        for (int k = 0; k < 8; k++)
        {
            // The bits of k pick the corner of a unit cube centred on zero: k = 5 (binary 101)
            // gives (0.5, -0.5, 0.5). ShapeToWorld then carries it to its place in the shop.
            var c = cam.WorldToScreenPoint(Vector3.Transform(new Vector3((k & 1) - 0.5f, ((k >> 1) & 1) - 0.5f, ((k >> 2) & 1) - 0.5f), m));
            minX = MathF.Min(minX, c.X); maxX = MathF.Max(maxX, c.X); minY = MathF.Min(minY, c.Y); maxY = MathF.Max(maxY, c.Y);
            near = MathF.Min(near, c.Z);
        }
        return p.X > minX && p.X < maxX && p.Y > minY && p.Y < maxY && near < p.Z;
    }
}
