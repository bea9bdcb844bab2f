using Kolvex;
using Kolvex.Engine;

/// <summary>
/// The HUD's answer to an advert station the avatar stopped on: what the advert gives and a watch button
/// (or Enter / Space). Nothing starts an advert but the player's own click or key; walking off the station
/// takes the offer away.
/// </summary>
public sealed class UiAdvertOffer : Behaviour
{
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
