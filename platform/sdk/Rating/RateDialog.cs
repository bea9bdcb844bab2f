using System.Numerics;
using Kolvex.Engine;

namespace Kolvex.Sdk;

/// <summary>
/// The desktop's stand-in for the store's rating page: a small dialog over the game asking the player to rate.
/// "Rate" opens the store page with the desktop's opener when one is configured and reports true; "Not now"
/// reports false. The answer is given exactly once.
/// </summary>
public sealed class RateDialog : Behaviour
{
    public const int SortingOrder = 30050;

    private sealed class State { public RateDialog? current; }

    private Action<bool>? answer;
    private string storeUrl = "";

    public Button RateButton { get; private set; } = null!;
    public Button LaterButton { get; private set; } = null!;

    public static RateDialog? Current
    {
        get { var d = World.Current.Services.Get<State>().current; return d.IsLive() ? d : null; }
    }

    /// <summary>Opens the dialog; <paramref name="storeUrl"/> (may be empty) is opened when the player rates.</summary>
    public static RateDialog Show(string productName, string storeUrl, Action<bool> answer)
    {
        Current?.Answer(false);
        var root = OverlayUi.Canvas("RateDialog", SortingOrder);
        var shade = OverlayUi.Child(root, "Shade", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        shade.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        var panel = OverlayUi.Child(root, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-220, -150), new Vector2(220, 150));
        var image = panel.AddComponent<Image>();
        image.Color = new Color(1f, 1f, 1f, 1f);
        image.CornerRadius = 24;
        var title = OverlayUi.Child(panel, "Title", new Vector2(0, 0.45f), Vector2.One, new Vector2(24, 0), new Vector2(-24, -16));
        var titleText = OverlayUi.Label(title, "Text", $"Enjoying {productName}?\nRate it on the store", 26, new Color(0.15f, 0.15f, 0.18f));
        titleText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        root.AddComponent<PointerShield>();
        var dialog = root.AddComponent<RateDialog>();
        dialog.answer = answer;
        dialog.storeUrl = storeUrl ?? "";
        dialog.RateButton = OverlayUi.Button(panel, "Rate", "Rate", new Color(0.2f, 0.6f, 0.95f), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(15, 28), new Vector2(195, 100));
        dialog.LaterButton = OverlayUi.Button(panel, "NotNow", "Not now", new Color(0.55f, 0.55f, 0.6f), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-195, 28), new Vector2(-15, 100));
        dialog.RateButton.OnClick.AddListener(dialog.Rate);
        dialog.LaterButton.OnClick.AddListener(() => dialog.Answer(false));
        World.Current.Services.Get<State>().current = dialog;
        return dialog;
    }

    public void Rate()
    {
        if (storeUrl.Length == 0) Log.Info("[Rate] No store page is configured; the rating is taken as given");
        else
        {
            var opener = HostSeams.Current.UrlOpener;
            if (opener == null) Log.Info($"[Rate] No opener for the store page {storeUrl}");
            else
            {
                try { opener.Open(storeUrl); }
                catch (Exception e) { Log.Warning($"[Rate] The store page could not be opened: {e.Message}"); }
            }
        }
        Answer(true);
    }

    private void Answer(bool rated)
    {
        var callback = answer;
        answer = null;
        if (SceneObject is { IsAlive: true } so) Destroy(so);
        callback?.Invoke(rated);
    }

    // Taken down from outside: the caller still hears once.
    protected override void OnDestroy() => Answer(false);
}
