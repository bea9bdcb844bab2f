using Kolvex.Engine;

namespace Kolvex;

/// <summary>A full-screen state or a popup of the screen stack, created from "States/" + its class name.</summary>
public abstract class GameState : Base
{
    /// <summary>Starts hiding every show/hide element of the screen; returns the seconds until the longest is done.</summary>
    public virtual float PreClose() => UiShowHide.HideAll(Transform);

    /// <summary>The screen's answer to the back key.</summary>
    public virtual void Back() => GameManager.Back(this);

    /// <summary>Keeps a screen's object named after its class when the component is set up on it.</summary>
    public virtual void Reset() => SceneObject.Name = GetType().Name;
}
