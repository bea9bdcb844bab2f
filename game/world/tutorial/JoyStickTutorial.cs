using Kolvex;
using Kolvex.Engine;

/// <summary>Keeps the playing state's joystick hint in step with the tutorial flag, every frame.</summary>
public class JoyStickTutorial : Behaviour
{
    protected override void Update()
    {
        if (GameManager.CurrentState is State_Playing playing) playing.CheckTutorial();
    }
}
