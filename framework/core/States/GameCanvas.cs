using Kolvex.Engine;

namespace Kolvex;

/// <summary>Registers the canvas it sits on as the one screens are placed under (the last one created wins).</summary>
public class GameCanvas : Base
{
    protected override void Awake()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null) GameManager.Canvas = canvas;
    }
}
