using System.Numerics;
using ExtensionMethods;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// The rest of a price board, beside the price itself: the object's level ("LV 2", "MAX" at the top) and, while
/// the object takes no coins, what it will cost and what opens it ("OPENS WITH" over "TABLE LV 2"). A level-up makes
/// the level bounce. Reads its object every frame and rewrites its texts only when something shown changes.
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

    private int shownLevel = -1, shownPrice = -1, shownLanguage = -1;
    private Upgradable? shownOpener;
    private int shownOpenerLevel = -1;
    private bool shownLocked, shownMax;
    private float popTime = -1f;
    private Vector3 restScale = Vector3.One;

    /// <summary>The object that opens this one with its next level, while this one is locked; none otherwise.</summary>
    public Upgradable? Opener { get; private set; }

    /// <summary>Whether the level's part is bouncing after a level-up.</summary>
    public bool IsPopping => popTime >= 0f;

    protected override void Awake()
    {
        upgradable ??= GetComponentInParent<Upgradable>(includeInactive: true);
        if (levelPart.IsLive()) restScale = levelPart.Transform.LocalScale;
    }

    protected override void LateUpdate()
    {
        var u = upgradable;
        if (!u.IsLive() || u.levels.Count == 0) return;
        int top = u.levels.Count - 1;
        bool max = u.level >= top;
        bool locked = !u.isUnlocked && !max && u.level >= lockedHintFromLevel && OpensHere(u);
        var opener = locked ? FindOpener(u) : null;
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
            levelPart.Transform.LocalScale = restScale;
            return;
        }
        levelPart.Transform.LocalScale = restScale * (1f + popScale * MathF.Sin(MathF.PI * k) * (1f - k));
    }

    // An area meant for a later shop says so on its own sign.
    private static bool OpensHere(Upgradable u) => u is not UnlockableArea area || area.OpensInThisShop;

    /// <summary>
    /// Of the objects whose level-up unlocks <paramref name="u"/> (itself aside), the first that can take coins
    /// now, else the first at all.
    /// </summary>
    public static Upgradable? FindOpener(Upgradable u)
    {
        var shop = u.GetComponentInParent<Shop>(includeInactive: true) ?? Playground.CurrentShop;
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
