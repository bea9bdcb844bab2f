/*
 * Passes touches on a UI object to one shared virtual button that game code polls. Pointer events
 * set the press or release, then LateUpdate ages that state at most once a frame and keeps the
 * images matching intractable.
 */
using Kolvex.Engine;

namespace Kolvex;

/// <summary>An on-screen button feeding the <see cref="InputManager"/> button of its <see cref="type"/>.</summary>
public class InputScreenButton : Base, IPointerDownHandler, IPointerUpHandler
{
    public bool intractable = true;
    public InputManager.ButtonType type;
    public SceneObject? disabledImage;
    public SceneObject? normalImage;
    public SceneObject? pressImage;

    private InputManager.Button? button;

    public InputManager.Button Button => button ??= InputManager.Get(type);

    protected override void Awake()
    {
        base.Awake();
        button = InputManager.Get(type);
        RefreshImages();
        if (pressImage.IsLive()) pressImage.SetActive(false);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!intractable) return;
        if (pressImage.IsLive()) pressImage.SetActive(true);
        Button.Press();
    }

    /// <summary>
    /// Not gated by intractable, so a button disabled while a finger is on it is still released
    /// rather than left down.
    /// </summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        if (pressImage.IsLive()) pressImage.SetActive(false);
        Button.Release();
    }

    protected override void LateUpdate()
    {
        RefreshImages();
        Button.LateStep();
    }

    private void RefreshImages()
    {
        // Switches an image only when its state differs: with intractable false, an inactive
        // disabledImage is turned on.
        if (disabledImage.IsLive() && disabledImage.ActiveSelf == intractable) disabledImage.SetActive(!intractable);
        if (normalImage.IsLive() && normalImage.ActiveSelf != intractable) normalImage.SetActive(intractable);
    }
}
