using System.Numerics;
using Kolvex.Engine;

/// <summary>
/// The camera rig: every physics step it eases towards the avatar's camera target plus the configured offset,
/// each axis at its own rate, and turns towards the configured angles the same way.
/// </summary>
public class CameraController : Behaviour
{
    public Vector3 position;
    public Vector3 rotation;

    protected override void Awake()
    {
        // The rig starts where the main camera sits, so the first steps blend from the scene's own view.
        var cam = GetComponentInChildren<Camera>(true) ?? Camera.Main;
        position = cam != null ? cam.Transform.LocalPosition : Transform.Position;
        rotation = Transform.EulerAngles;
    }

    protected override void FixedUpdate() => CheckState();

    public void CheckState()
    {
        var player = Zem.PlayInfo.player.playerController;
        if (player.IsLive())
        {
            var positions = Zem.Config.Gameplay.cameraPositions;
            var detail = player.State == PlayerController.StateMode.Loading ? positions.loading : positions.playing;
            SetCameraPositionAndRotation(detail);
        }
        Transform.Position = position;
        Transform.EulerAngles = rotation;
    }

    /// <summary>
    /// Follows the avatar: the goal is its camera target plus the detail's offset, the target moved only as far as
    /// the shop's framing asks (no panning past the side walls, the sign kept out from under the HUD).
    /// </summary>
    public void SetCameraPositionAndRotation(Zem.PositionCameraDetail cameraDetail)
    {
        var player = Zem.PlayInfo.player.playerController;
        var target = player.IsLive() && player.CameraTarget != null ? player.CameraTarget!.Position : Vector3.Zero;
        var cam = GetComponentInChildren<Camera>(true) ?? Camera.Main;
        if (player.IsLive() && cam != null)
        {
            var offset = cameraDetail.cameraPosition;
            target = CameraFraming.Of(SceneObject.World).Frame(cam, target, position - offset, offset,
                Euler.ToQuaternion(cameraDetail.cameraRotation), Screen.Width, Screen.Height, ShopFloor.Of(Playground.CurrentShop));
        }
        // From a lookout (the take-away's counter) the view also takes in what lies beyond the wall.
        if (player.IsLive() && cam != null && player.CameraTarget != null)
            target = CameraLookouts.Of(SceneObject.World).Frame(cam, player.CameraTarget.Position, target, cameraDetail.cameraPosition,
                Euler.ToQuaternion(cameraDetail.cameraRotation), Screen.Width, Screen.Height);
        Blend(target + cameraDetail.cameraPosition, cameraDetail);
    }

    /// <summary>A fixed camera: the goal is the detail's position alone.</summary>
    public void SetStableCameraPositionAndRotation(Zem.PositionCameraDetail cameraDetail) => Blend(cameraDetail.cameraPosition, cameraDetail);

    private void Blend(Vector3 goal, Zem.PositionCameraDetail detail)
    {
        var t = detail.blending * Time.FixedDeltaTime;
        position = VectorLerp(position, goal, t);
        rotation = VectorLerpAngle(rotation, detail.cameraRotation, t);
    }

    public static Vector3 VectorLerp(Vector3 a, Vector3 b, Vector3 t) => new(
        a.X + (b.X - a.X) * Math.Clamp(t.X, 0f, 1f),
        a.Y + (b.Y - a.Y) * Math.Clamp(t.Y, 0f, 1f),
        a.Z + (b.Z - a.Z) * Math.Clamp(t.Z, 0f, 1f));

    public static Vector3 VectorLerpAngle(Vector3 a, Vector3 b, Vector3 t) => new(
        LerpAngle(a.X, b.X, t.X),
        LerpAngle(a.Y, b.Y, t.Y),
        LerpAngle(a.Z, b.Z, t.Z));

    /// <summary>Turns from <paramref name="a"/> towards <paramref name="b"/> (degrees) the short way round.</summary>
    public static float LerpAngle(float a, float b, float t)
    {
        float d = b - a;
        d -= MathF.Floor(d / 360f) * 360f;
        d = Math.Clamp(d, 0f, 360f);
        if (d > 180f) d -= 360f;
        return a + d * Math.Clamp(t, 0f, 1f);
    }
}
