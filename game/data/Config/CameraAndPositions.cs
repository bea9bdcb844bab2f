namespace Zem;

/// <summary>The camera set-ups of the avatar's playing and loading modes.</summary>
[Serializable]
public class CameraAndPositions
{
    public PositionCameraDetail playing = new();
    public PositionCameraDetail loading = new();
}
