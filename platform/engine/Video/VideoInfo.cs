namespace Kolvex.Engine;

/// <summary>What a decoder found in a video file: the picture size, frames per second and length in seconds.</summary>
public readonly record struct VideoInfo(int Width, int Height, double FrameRate, double Length);
