using Kolvex.Engine;

/// <summary>Asks the hints to look at the tutorial flags again, every frame, so the joystick hint follows the first walk.</summary>
public class JoyStickTutorial : Behaviour
{
    protected override void Update()
    {
        ShopEvents.Of(SceneObject.World).RaiseTutorialCheck();
    }
}
