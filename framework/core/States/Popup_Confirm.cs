using System.Globalization;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>The framework's yes/no popup: a question, an OK and a cancel button, and a callback told the answer.</summary>
public class Popup_Confirm : GameState
{
    public Text? descLabel;
    public Button? okButton;
    public Button? cancelButton;
    /// <summary>Optional: its children are alternative character pictures, at most one shown.</summary>
    public Transform? characters;
    public Action<bool>? callbackFunc;

    private bool closed;

    public Popup_Confirm Setup(bool displayOkButton, bool displayCancelButton, Action<bool>? callback)
    {
        callbackFunc = callback;
        if (okButton != null)
        {
            okButton.SceneObject.SetActive(displayOkButton);
            okButton.OnClick.AddListener(() => Close(true));
        }
        if (cancelButton != null)
        {
            cancelButton.SceneObject.SetActive(displayCancelButton);
            cancelButton.OnClick.AddListener(() => Close(false));
        }
        return this;
    }

    public Popup_Confirm Setup(string desc, bool displayOkButton, bool displayCancelButton, Action<bool>? callback)
    {
        Setup(displayOkButton, displayCancelButton, callback);
        return SetText(desc, Array.Empty<object>());
    }

    public Popup_Confirm SetupByKey(string stringKey, bool displayOkButton, bool displayCancelButton, Action<bool>? callback)
        => Setup(LocalKit.Get(stringKey), displayOkButton, displayCancelButton, callback);

    /// <summary>Shows <paramref name="desc"/>, first formatted with <paramref name="args"/> when they are given (an empty list counts).</summary>
    public Popup_Confirm SetText(string desc, params object[]? args)
    {
        if (args != null)
        {
            try { desc = string.Format(CultureInfo.InvariantCulture, desc, args); }
            catch (FormatException)
            {
                // A malformed text from the string table is shown as it stands rather than losing the popup.
                Log.Warning($"Popup_Confirm: the text \"{desc}\" does not fit its {args.Length} argument(s)");
            }
        }
        if (descLabel == null) return this;
        // Through the label's localized text, when it has one, so a right-to-left question is shaped.
        if (descLabel.GetComponent<LocalTextUi>() is { } local) local.SetText(desc);
        else descLabel.Value = desc;
        return this;
    }

    public Popup_Confirm SetTextByKey(string key, params object[]? args) => SetText(LocalKit.Get(key), args);

    public Popup_Confirm SetCharacter(int index)
    {
        if (characters != null) characters.SetActiveChild(index);
        return this;
    }

    protected override void Start() => UiShowHide.ShowAll(Transform);

    /// <summary>Leaves the stack, fades out, then tells the callback; a second close does nothing.</summary>
    public void Close(bool isok)
    {
        if (closed) return;
        closed = true;
        base.Back();
        callbackFunc?.Invoke(isok);
    }

    public override void Back() => Close(false);

    public void OnOk() => Close(true);

    public void OnCancel() => Close(false);
}
