/*
 * Supplies the component that the template tests fill from JSON and copy. Its first group of
 * members is set by templates, while Hits, AwakeSaw, Started and ClonedFrom record what the engine
 * did to it.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Engine.Tests.Templates;

public enum GoodKind { UnPacked, Packed, Money }

/// <summary>A component with one member of every kind a template can set.</summary>
public sealed class Shelf : Behaviour
{
    public int seatCount = 2;
    public float speed;
    public string label = "";
    public Color tint;
    public Vector3 offset;
    public GoodKind kind;
    public List<int> prices = new();
    public int[] sizes = [];
    public ShelfSettings settings = new();
    public Transform? seats;
    public Shelf? other;
    public SceneObject? marker;
    public Stool? firstStool;
    public List<Stool> stools = new();
    public PersistentEvent onFull = new();
    /// <summary>
    /// Has no setter, so a loader can only fill the event object that is already there.
    /// </summary>
    public PersistentEvent<int> OnCount { get; } = new();
    public SceneObject? stoolTemplate;
    public TextAsset? note;
    public AnimationCurve ease = new();
    public Gradient fade = new();

    public int Hits;
    public string AwakeSaw = "";
    public bool Started;
    public Component? ClonedFrom;

    public void Hit() => Hits++;
    /// <summary>
    /// Takes its number from the argument stored in the template or from the value the event is
    /// invoked with.
    /// </summary>
    public void Add(int n) => Hits += n;

    /// <summary>
    /// Reads its own field, a reference and a field of another Shelf, so an Awake that ran before
    /// the tree was filled shows up as a wrong string. A full copy of the shop gives
    /// "4:Counter:counter".
    /// </summary>
    protected override void Awake() => AwakeSaw = $"{seatCount}:{seats?.Name}:{other?.label}";
    protected override void Start() => Started = true;
    protected internal override void OnCloned(Component original) => ClonedFrom = original;
}
