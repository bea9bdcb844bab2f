using Kolvex;
using Kolvex.Engine;

/// <summary>
/// The HUD's answer to an advert station the avatar stopped on: what the advert gives and a watch button
/// (or Enter / Space), floating over the station so it never hides the avatar standing there. Nothing starts
/// an advert but the player's own click or key; walking off the station takes the offer away.
/// </summary>
public sealed class UiAdvertOffer : Behaviour
{
    /// <summary>How high over the station's floor (world units) the panel's lower edge floats.</summary>
    public const float HeightOverStation = 2.4f;
    /// <summary>Kept free at the top of the screen for the HUD's coins and buttons (canvas units).</summary>
    public const float TopRowHeight = 250f;
    private const float Margin = 20f;

    public SceneObject? panel;
    public Text? offerText;
    public Button? watchButton;

    private MachineUpgradeByAd? station;
    private ShopEvents? events;
    private readonly Action<MachineUpgradeByAd> offered;
    private readonly Action<MachineUpgradeByAd> withdrawn;

    public UiAdvertOffer()
    {
        offered = Show;
        withdrawn = s => { if (ReferenceEquals(s, station)) Hide(); };
    }

    /// <summary>The station whose offer is on screen, or null.</summary>
    public MachineUpgradeByAd? Station => station;

    protected override void Start()
    {
        watchButton?.OnClick.AddListener(Accept);
        if (station == null) SetPanel(false);
    }

    protected override void OnEnable()
    {
        events = ShopEvents.Of(SceneObject.World);
        events.AdvertOffered += offered;
        events.AdvertOfferWithdrawn += withdrawn;
    }

    protected override void OnDisable()
    {
        if (events != null)
        {
            events.AdvertOffered -= offered;
            events.AdvertOfferWithdrawn -= withdrawn;
            events = null;
        }
        Hide();
    }

    private void Show(MachineUpgradeByAd s)
    {
        station = s;
        if (offerText.IsLive()) offerText.Value = s.OfferText;
        SetPanel(true);
        Place(s.Transform.Position);
    }

    private void Hide()
    {
        station = null;
        SetPanel(false);
    }

    private void SetPanel(bool visible)
    {
        if (panel.IsLive() && panel.ActiveSelf != visible) panel.SetActive(visible);
    }

    // After the camera has followed the avatar, so the panel sits where the station is drawn.
    protected override void LateUpdate()
    {
        if (station.IsLive() && panel.IsLive() && panel.ActiveSelf) Place(station.Transform.Position);
    }

    /// <summary>Puts the panel's lower edge over a world point, kept inside the screen and below the top row.</summary>
    public void Place(System.Numerics.Vector3 world)
    {
        var cam = Camera.Main;
        if (!panel.IsLive() || panel.Transform is not RectTransform rect || rect.Parent is not RectTransform parent || cam == null) return;
        var screen = cam.WorldToScreenPoint(world + new System.Numerics.Vector3(0, HeightOverStation, 0), Screen.Width, Screen.Height);
        if (screen.Z <= 0) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, new System.Numerics.Vector2(screen.X, screen.Y), null, out var local)) return;
        var area = parent.Rect;
        var size = rect.Rect.Size;
        // Local points are from the parent's pivot; the panel hangs from its own anchor point there.
        var anchor = new System.Numerics.Vector2(area.X + rect.AnchorMin.X * area.Width, area.Y + rect.AnchorMin.Y * area.Height);
        float minX = area.X + size.X * rect.Pivot.X + Margin, maxX = area.X + area.Width - size.X * (1 - rect.Pivot.X) - Margin;
        float minY = area.Y + size.Y * rect.Pivot.Y + Margin, maxY = area.Y + area.Height - size.Y * (1 - rect.Pivot.Y) - TopRowHeight;
        var at = new System.Numerics.Vector2(Math.Clamp(local.X, minX, Math.Max(minX, maxX)), Math.Clamp(local.Y, minY, Math.Max(minY, maxY)));
        rect.AnchoredPosition = at - anchor;
    }

    /// <summary>The player took the offer: the station asks for its advert.</summary>
    public void Accept()
    {
        var s = station;
        Hide();
        if (s.IsLive()) s.Watch();
    }

    protected override void Update()
    {
        if (station == null) return;
        if (!station.IsLive() || !station.IsOffering) { Hide(); return; }
        // Keys meant for an open popup are not an answer to the offer under it.
        if (GameManager.CurrentPopup != null || Kolvex.Sdk.AdvertisingSdk.IsShowing || IsTyping()) return;
        if (Input.GetKeyDown(Key.Return) || Input.GetKeyDown(Key.KeypadEnter) || Input.GetKeyDown(Key.Space)) Accept();
    }

    // Enter typed into a text field (the console's, a name) is not an answer to the offer.
    private static bool IsTyping()
    {
        var selected = EventSystem.Current.Selected;
        return selected.IsLive() && selected.GetComponent<InputField>() is { IsFocused: true };
    }
}
