using Kolvex;
using Kolvex.Engine;

/// <summary>Gives its button the game's click sound.</summary>
public class UiButtonSound : Behaviour
{
    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (button == null)
        {
            Destroy(this);
            return;
        }
        button.OnClick.AddListener(static () => AudioManager.PlaySound(Zem.Factory.Sounds.buttonClick, 1f));
    }
}
