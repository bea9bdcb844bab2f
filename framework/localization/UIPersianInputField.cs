using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Shows what the player types into an input field as shaped right-to-left text. The field keeps the typed text
/// in logical order (so editing and the caret work on it); a transparent field text sits under a shaped copy.
/// </summary>
public class UIPersianInputField : Base
{
    public InputField? inputField;
    public Text? inputText;

    protected override void Start()
    {
        base.Start();
        inputField ??= GetComponent<InputField>();
        var own = inputField?.TextComponent;
        if (inputField == null || own == null)
        {
            Log.Warning("Can't find objects in " + SceneObject.Name);
            Enabled = false;
            return;
        }

        inputText = own.Clone<Text>();
        own.Color = new Color(0, 0, 0, 0);
        if (inputText != null) inputText.RaycastTarget = false;
        inputField.OnValueChanged.AddListener(OnValueChanged);
        Refresh();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    private void OnValueChanged(string _) => Refresh();

    private void Refresh()
    {
        if (inputField == null || inputText == null) return;
        string text = inputField.Text.Trim().Replace('"', '\'');
        inputText.Value = PersianTextUI.ShapeText(text, true);
    }
}
