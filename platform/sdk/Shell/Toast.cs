using System.Numerics;
using Kolvex.Engine;

namespace Kolvex.Sdk;

/// <summary>A short line at the bottom of the screen saying where something went; it fades after a few seconds.</summary>
public sealed class Toast : Behaviour
{
    public const float Seconds = 3.5f;
    public const int SortingOrder = 30100;

    private sealed class State { public Toast? current; }

    private float elapsed;
    private CanvasGroup group = null!;

    public Text Label { get; private set; } = null!;

    /// <summary>The toast on screen in this world, or null.</summary>
    public static Toast? Current
    {
        get { var t = World.Current.Services.Get<State>().current; return t.IsLive() ? t : null; }
    }

    /// <summary>Shows <paramref name="message"/>, replacing a toast still on screen.</summary>
    public static Toast Show(string message)
    {
        Log.Info("[Share] " + message);
        var state = World.Current.Services.Get<State>();
        if (state.current.IsLive()) Destroy(state.current.SceneObject);
        var root = OverlayUi.Canvas("Toast", SortingOrder);
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var panel = OverlayUi.Child(root, "Panel", new Vector2(0.05f, 0f), new Vector2(0.95f, 0f), new Vector2(0, 150), new Vector2(0, 250));
        var image = panel.AddComponent<Image>();
        image.Color = new Color(0.1f, 0.1f, 0.12f, 0.88f);
        image.CornerRadius = 20;
        image.RaycastTarget = false;
        var label = OverlayUi.Label(panel, "Text", message, 22, Color.White);
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var toast = root.AddComponent<Toast>();
        toast.group = group;
        toast.Label = label;
        state.current = toast;
        return toast;
    }

    protected override void Update()
    {
        elapsed += Time.UnscaledDeltaTime;
        // The last half second fades out.
        group.Alpha = Math.Clamp((Seconds - elapsed) / 0.5f, 0f, 1f);
        if (elapsed >= Seconds) Destroy(SceneObject);
    }
}
