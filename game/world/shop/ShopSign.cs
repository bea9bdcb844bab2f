using System.Numerics;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// The sign over the shop: shows the name the player gave this shop, else its own authored text, with a hint to
/// tap it while the shop has no name. A tap on the sign (press and release on it, without dragging) tells the
/// screens, which let the player name the shop.
/// </summary>
public class ShopSign : Behaviour
{
    /// <summary>Pixels a finger may move between press and release for it still to count as a tap.</summary>
    public const float TapSlop = 16f;
    /// <summary>Seconds a tap may last.</summary>
    public const float TapTime = 0.6f;
    /// <summary>Characters the authored text size holds across the sign; longer names are drawn smaller.</summary>
    public const int FullSizeCharacters = 14;

    public TextMesh? label;
    /// <summary>Shown while the shop has no name.</summary>
    public TextMesh? hint;
    /// <summary>The shape a tap must hit; default the collider on this object.</summary>
    public Collider? hitArea;

    private string authoredText = "";
    private float authoredSize = 0.75f;
    private Vector2 pressPoint;
    private float pressTime;
    private bool pressed;
    private ShopEvents? events;
    private Action? refresh;

    protected override void Awake()
    {
        hitArea ??= GetComponent<Collider>();
        if (label.IsLive())
        {
            authoredText = label.Text;
            authoredSize = label.Size;
        }
        refresh = Refresh;
    }

    protected override void OnEnable()
    {
        events = ShopEvents.Of(SceneObject.World);
        events.ShopNameChanged += refresh;
        // The camera keeps the sign out from under the HUD.
        if (hitArea is BoxCollider box) CameraFraming.Of(SceneObject.World).AddKeepClear(box);
        Refresh();
    }

    // The shop is told its id after it is made, so the sign reads its shop's name again before it is first drawn.
    protected override void Start() => Refresh();

    protected override void OnDisable()
    {
        if (hitArea is BoxCollider box) CameraFraming.Of(SceneObject.World).RemoveKeepClear(box);
        if (events != null) events.ShopNameChanged -= refresh;
        events = null;
    }

    /// <summary>The shop this sign hangs in; -1 outside a shop.</summary>
    public int ShopId => GetComponentInParent<Shop>(true) is { } shop ? shop.ShopId : -1;

    /// <summary>Draws the shop's saved name, or the authored text while there is none.</summary>
    public void Refresh()
    {
        var name = Zem.Profile.ShopNameOf(ShopId);
        bool named = name.Length > 0;
        if (label.IsLive())
        {
            label.Text = named ? ShopName.ForDisplay(name) : authoredText;
            int length = named ? name.Length : authoredText.Length;
            label.Size = length > FullSizeCharacters ? authoredSize * FullSizeCharacters / length : authoredSize;
        }
        if (hint.IsLive() && hint.SceneObject.ActiveSelf == named) hint.SceneObject.SetActive(!named);
    }

    protected override void Update()
    {
        // A tap that belongs to an overlay over the shop (an advert, a dialog) is not a tap on the sign.
        if (Input.GetMouseButtonDown(0))
        {
            pressed = !EventSystem.Current.IsGestureHeldBack;
            pressPoint = Input.MousePosition;
            pressTime = Time.UnscaledTime;
        }
        if (!Input.GetMouseButtonUp(0) || !pressed) return;
        pressed = false;
        if (EventSystem.Current.IsGestureHeldBack) return;
        var at = Input.MousePosition;
        if (Vector2.Distance(at, pressPoint) > TapSlop || Time.UnscaledTime - pressTime > TapTime) return;
        // A tap meant for an open popup is not a tap on the shop.
        if (GameManager.CurrentPopup != null) return;
        if (IsOnSign(at)) events?.RaiseSignTapped();
    }

    /// <summary>Whether the screen point, seen through the main camera, lands on the sign before anything else.</summary>
    public bool IsOnSign(Vector2 screenPoint)
    {
        var camera = Camera.Main;
        if (camera == null || !hitArea.IsLive()) return false;
        var ray = camera.ScreenPointToRay(screenPoint);
        return Physics.Raycast(ray, out var hit, 200f) && hit.Collider == hitArea;
    }
}
