using System.Globalization;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// Turns collected money into "+amount" pop-ups on the HUD, one at a time, and counts it into the run's
/// grabbed coins. Idle (disabled) while nothing waits.
/// </summary>
public sealed class UiGrabbedCoin : Behaviour
{
    public Text? uiGrabbedScoreTemplate;
    public RectTransform? uiGrabbedScoreParent;
    public float gapTime = 0.1f;
    public float lifeTime = 0.3f;
    public List<int> queue = new();
    public float timer;

    /// <summary>The scene's widget, when one is open.</summary>
    public static UiGrabbedCoin? Instance => SceneSingleton.Find<UiGrabbedCoin>();

    protected override void Awake()
    {
        SceneSingleton.AdoptIfFirst(this);
    }

    // The template is only copied, never shown itself.
    protected override void Start()
    {
        if (uiGrabbedScoreTemplate.IsLive()) uiGrabbedScoreTemplate.SceneObject.SetActive(false);
    }

    protected override void OnDestroy() => SceneSingleton.Forget(this);

    /// <summary>Queues <paramref name="amount"/> on the scene's widget (nothing when none is open).</summary>
    public static void Add(int amount)
    {
        var widget = Instance;
        if (widget.IsLive()) widget.Enqueue(amount);
    }

    /// <summary>Shows one pop-up now on the scene's widget.</summary>
    public static void Show(int amount)
    {
        var widget = Instance;
        if (widget.IsLive()) widget.ShowOne(amount);
    }

    public void Enqueue(int amount)
    {
        Enabled = true;
        queue.Add(amount);
    }

    protected override void Update()
    {
        if (timer > gapTime)
        {
            timer = 0;
            if (queue.Count == 0)
            {
                Enabled = false;
                return;
            }
            int amount = queue[0];
            queue.RemoveAt(0);
            Zem.PlayInfo.stats.grabbedCoins += amount;
            UiCoinsPresenter.Add(Transform, amount);
            ShowOne(amount);
        }
        timer += Time.DeltaTime;
    }

    public void ShowOne(int amount)
    {
        if (!uiGrabbedScoreTemplate.IsLive()) return;
        var parent = uiGrabbedScoreParent.IsLive() ? (Transform)uiGrabbedScoreParent : Transform;
        var copy = Instantiate(uiGrabbedScoreTemplate.SceneObject, parent);
        copy.SetActive(true);
        var text = copy.GetComponent<Text>();
        if (text.IsLive()) text.Value = "+" + amount.ToString(CultureInfo.InvariantCulture);
        Destroy(copy, lifeTime);
    }
}
