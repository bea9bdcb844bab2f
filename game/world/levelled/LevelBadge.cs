using System.Numerics;
using ExtensionMethods;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// The rest of a price board, beside the price itself: the object's level ("LV 2", "MAX" at the top) and, while
/// the object takes no coins, what it will cost and what opens it ("OPENS WITH" over "TABLE LV 2"). A level-up makes
/// the level bounce. Reads its object every frame and rewrites its texts only when something shown changes. It also
/// stands the board at its coin ring when the shop starts (see <see cref="standOverRing"/>).
/// </summary>
public sealed class LevelBadge : Behaviour
{
    public Upgradable? upgradable;
    /// <summary>The level's part (its plate and <see cref="levelText"/>), shown from level 1 on.</summary>
    public SceneObject? levelPart;
    public TextMesh? levelText;
    /// <summary>The part shown while the object is locked: its price and, under an "opens with" line, <see cref="openerText"/>.</summary>
    public SceneObject? lockedPart;
    public TextMesh? lockedPriceText;
    /// <summary>What opens the object: the opener's name, with the level it must reach once built.</summary>
    public TextMesh? openerText;
    /// <summary>Whether the level is shown at all (a room bought once has none worth showing).</summary>
    public bool showLevel = true;
    /// <summary>The lowest level at which a locked object tells what opens it (0: also before it is built).</summary>
    public int lockedHintFromLevel;
    /// <summary>How long the level's bounce lasts after a level-up, in seconds, and how much it grows at most.</summary>
    public float popDuration = 0.5f;
    public float popScale = 0.8f;
    /// <summary>At the top level the price is gone: "MAX" takes its place on the board, this much larger, in this colour.</summary>
    public float maxScale = 1.5f;
    public float maxHeight = 0.25f;
    public Color maxColor = new(1f, 0.82f, 0.4f);
    /// <summary>
    /// Stands the board at its object's coin ring when the shop starts, whatever the part or shop placed it at,
    /// tilted to face the playing camera: over the ring, high enough to clear the avatar standing on it
    /// (<see cref="heightOverRing"/>), or, where the advert pad stands beside the ring, on the ring's other side
    /// (<see cref="besideRing"/> from its middle at <see cref="heightBesideRing"/>; <see cref="besidePadBehind"/> at
    /// <see cref="heightBesidePadBehind"/> when the pad is behind it) so it never rises into the pad's labels.
    /// </summary>
    public bool standOverRing;
    /// <summary>
    /// When set, the board stands at this offset from its ring, in its object's own frame (turned with the object),
    /// instead: a part whose ring has no room over or beside it (a machine's, between its neighbours).
    /// </summary>
    public bool fixedOffset;
    public Vector3 offsetFromRing;
    public float heightOverRing = 2.0f;
    public float besideRing = 1.5f;
    public float besidePadBehind = 1.95f;
    public float heightBesideRing = 1.0f;
    public float heightBesidePadBehind = 0.8f;
    /// <summary>How far the nearest other pad must stand from the spot beside the ring for the board to go there.</summary>
    public float minimumClearance = 2.0f;
    /// <summary>How far a board over its ring leans away from the advert pad beside the ring.</summary>
    public float leanOffPad = 0.35f;

    private int shownLevel = -1, shownPrice = -1, shownLanguage = -1;
    private Upgradable? shownOpener;
    private Shop? shop;
    private int shownOpenerLevel = -1;
    private bool shownLocked, shownMax;
    private float popTime = -1f;
    private Vector3 restScale = Vector3.One, levelScale = Vector3.One, restPosition;
    private float restTextSize;
    private Color restTextColor;

    /// <summary>The object that opens this one with its next level, while this one is locked; none otherwise.</summary>
    public Upgradable? Opener { get; private set; }

    /// <summary>Whether the level's part is bouncing after a level-up.</summary>
    public bool IsPopping => popTime >= 0f;

    protected override void Awake()
    {
        upgradable ??= GetComponentInParent<Upgradable>(includeInactive: true);
        if (levelPart.IsLive())
        {
            restScale = levelScale = levelPart.Transform.LocalScale;
            restPosition = levelPart.Transform.LocalPosition;
        }
        if (levelText.IsLive())
        {
            restTextSize = levelText.Size;
            restTextColor = levelText.Color;
        }
    }

    protected override void Start()
    {
        if (standOverRing) StandOverRing();
    }

    /// <summary>
    /// Puts the board at the ring that pays into its object, facing the playing camera: over the ring, unless the
    /// object's advert pad stands beside or behind it (its badge would rise into the board); then beside the ring,
    /// on the side farther from the other pads and rings of the shop.
    /// </summary>
    public void StandOverRing()
    {
        var u = upgradable;
        if (!u.IsLive()) return;
        var ring = RingOf(u);
        if (ring == null) return;
        var at = ring.Transform.Position;
        var pad = u.machineUpgradorByAd;
        bool padInTheWay = false;
        float padSide = 0;
        if (fixedOffset)
        {
            Place(at + Vector3.Transform(offsetFromRing, u.Transform.Rotation));
            return;
        }
        if (pad.IsLive())
        {
            var d = pad.Transform.Position - at;
            padInTheWay = MathF.Abs(d.X) > 0.5f || d.Z > 0.5f;
            if (MathF.Abs(d.X) > 0.5f) padSide = MathF.Sign(d.X);
        }
        if (padInTheWay)
        {
            var owner = u.GetComponentInParent<Shop>(includeInactive: true);
            var root = owner.IsLive() ? owner.SceneObject : u.SceneObject;
            // A pad behind the ring is read across its whole width ("free level"): the board keeps clear of it.
            float side = padSide == 0 ? besidePadBehind : besideRing;
            float height = padSide == 0 ? heightBesidePadBehind : heightBesideRing;
            var left = at - new Vector3(side, 0, 0);
            var right = at + new Vector3(side, 0, 0);
            float l = Clearance(root, ring, left), r = Clearance(root, ring, right);
            // Between two pads with no room for it the board goes back over the ring, leaning off its own pad.
            if (MathF.Max(l, r) >= minimumClearance) at = (l > r ? left : right) + new Vector3(0, height, 0);
            else
            {
                padInTheWay = false;
                at -= new Vector3(padSide * leanOffPad, 0, 0);
            }
        }
        if (!padInTheWay) at += new Vector3(0, heightOverRing, 0);
        Place(at);
    }

    private void Place(Vector3 at)
    {
        Transform.Position = at;
        var tilt = Zem.Config.Gameplay.cameraPositions.playing.cameraRotation;
        Transform.Rotation = Euler.ToQuaternion(new Vector3(tilt.X, tilt.Y, 0));
    }

    private static MachineUpgradeCollector? RingOf(Upgradable u)
    {
        var rings = u.SceneObject.GetComponentsInChildren<MachineUpgradeCollector>(true);
        for (int i = 0; i < rings.Count; i++)
            if (ReferenceEquals(rings[i].RelatedMachine, u)) return rings[i];
        return null;
    }

    // How far the nearest other ring or advert pad of the shop stands from a spot on the floor.
    private static float Clearance(SceneObject root, MachineUpgradeCollector own, Vector3 spot)
    {
        float best = float.MaxValue;
        foreach (var r in root.GetComponentsInChildren<MachineUpgradeCollector>(true))
            if (!ReferenceEquals(r, own)) best = MathF.Min(best, Flat(r.Transform.Position - spot));
        foreach (var p in root.GetComponentsInChildren<MachineUpgradeByAd>(true))
            best = MathF.Min(best, Flat(p.Transform.Position - spot));
        return best;
    }

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    protected override void LateUpdate()
    {
        var u = upgradable;
        if (!u.IsLive() || u.levels.Count == 0) return;
        int top = u.levels.Count - 1;
        bool max = u.level >= top;
        bool locked = !u.isUnlocked && !max && u.level >= lockedHintFromLevel && OpensHere(u);
        if (!shop.IsLive()) shop = u.GetComponentInParent<Shop>(includeInactive: true) ?? Playground.CurrentShop;
        var opener = locked ? FindOpener(shop, u) : null;
        locked &= opener != null;
        Opener = opener;
        int price = locked ? u.GetLevelDetail(u.level).requieredCoinForUpgrade : 0;
        int openerLevel = opener.IsLive() ? opener.level : -1;

        if (shownLevel >= 0 && u.level > shownLevel) popTime = 0f;
        if (u.level != shownLevel || max != shownMax || locked != shownLocked || price != shownPrice
            || !ReferenceEquals(opener, shownOpener) || openerLevel != shownOpenerLevel || LocalKit.LanguageIndex != shownLanguage)
        {
            shownLevel = u.level; shownMax = max; shownLocked = locked; shownPrice = price;
            shownOpener = opener; shownOpenerLevel = openerLevel; shownLanguage = LocalKit.LanguageIndex;
            Show(u, max, locked, price, opener);
        }
        Bounce();
    }

    private void Show(Upgradable u, bool max, bool locked, int price, Upgradable? opener)
    {
        bool level = showLevel && u.level >= 1;
        if (levelPart.IsLive() && levelPart.ActiveSelf != level) levelPart.SetActive(level);
        if (level && levelText.IsLive()) levelText.Text = Words.Shape(max ? Words.Get("world.max", "MAX") : LevelWords(u.level));
        if (levelPart.IsLive())
        {
            levelScale = max ? restScale * maxScale : restScale;
            levelPart.Transform.LocalScale = levelScale;
            levelPart.Transform.LocalPosition = max ? new Vector3(restPosition.X, maxHeight, restPosition.Z) : restPosition;
        }
        if (levelText.IsLive())
        {
            // A text stands at its own size whatever the scale above it.
            levelText.Size = max ? restTextSize * maxScale : restTextSize;
            levelText.Color = max ? maxColor : restTextColor;
        }
        if (lockedPart.IsLive() && lockedPart.ActiveSelf != locked) lockedPart.SetActive(locked);
        if (!locked || opener == null) return;
        if (lockedPriceText.IsLive()) lockedPriceText.Text = price > 0 ? price.ToKMB() : "";
        if (openerText.IsLive())
        {
            string what = NameOf(opener);
            if (opener.level >= 1) what += " " + LevelWords(opener.level + 1);
            openerText.Text = Words.Shape(what);
        }
    }

    private void Bounce()
    {
        if (popTime < 0f || !levelPart.IsLive()) return;
        popTime += Time.DeltaTime;
        float k = popDuration > 0f ? popTime / popDuration : 1f;
        if (k >= 1f)
        {
            popTime = -1f;
            levelPart.Transform.LocalScale = levelScale;
            return;
        }
        levelPart.Transform.LocalScale = levelScale * (1f + popScale * MathF.Sin(MathF.PI * k) * (1f - k));
    }

    // An area meant for a later shop says so on its own sign.
    private static bool OpensHere(Upgradable u) => u is not UnlockableArea area || area.OpensInThisShop;

    /// <summary>
    /// Of the objects whose level-up unlocks <paramref name="u"/> (itself aside), the first that can take coins
    /// now, else the first at all.
    /// </summary>
    public static Upgradable? FindOpener(Shop? shop, Upgradable u)
    {
        if (!shop.IsLive()) return null;
        Upgradable? first = null;
        var list = shop.upgradables;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.IsLive() || ReferenceEquals(o, u) || !o.machinesToUnlock.Contains(u)) continue;
            if (o.isUpgradeAvailable) return o;
            first ??= o;
        }
        return first;
    }

    /// <summary>What the player calls the object, in the current language (in logical order).</summary>
    public static string NameOf(Upgradable u) => u switch
    {
        CoffeeMachine => Words.Get("world.name.machine", "MACHINE"),
        VIPTable => Words.Get("world.name.vip", "VIP TABLE"),
        Table t when t.SceneObject.Name.Contains("Sofa", StringComparison.Ordinal) => Words.Get("world.name.sofa", "SOFA TABLE"),
        Table => Words.Get("world.name.table", "TABLE"),
        CoffeeDelivery => Words.Get("world.take_away", "TAKE AWAY"),
        Piano => Words.Get("world.name.piano", "PIANO"),
        UpgradeTable { upgradeType: UpgradeTable.UpgradeType.staff } => Words.Get("world.staff_room", "STAFF ROOM"),
        UpgradeTable => Words.Get("world.player_upgrades", "PLAYER UPGRADES"),
        _ => Words.Get("world.name.area", "AREA"),
    };

    private static string LevelWords(int level) => Words.Format("world.level", "LV {0}", level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Texts of the language table (the English when the table lacks the key), shaped once whole for display.</summary>
    private static class Words
    {
        public static string Get(string key, string english) => LocalKit.Contains(key) ? LocalKit.Get(key) : english;

        public static string Format(string key, string english, string value)
            => Get(key, english).Replace("{0}", value, StringComparison.Ordinal);

        public static string Shape(string text) => LocalKit.IsRtl ? PersianTextUI.ShapeText(text, true) : text;
    }
}
