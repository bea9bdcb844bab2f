using Kolvex;
using Kolvex.Engine;

/// <summary>"Quit the game?" with Quit and Keep playing; Quit closes the game.</summary>
public static class QuitConfirmation
{
    public static Popup_Confirm? Ask()
    {
        var confirm = GameManager.OpenPopup<Popup_Confirm>();
        if (confirm == null) return null;
        confirm.Setup(Words("confirm.quit_game", "Quit the game?"), true, true, static ok =>
        {
            if (ok) World.Current.RequestQuit();
        });
        Label(confirm.okButton, "confirm.quit", "Quit");
        Label(confirm.cancelButton, "confirm.keep_playing", "Keep playing");
        // Playing on is the choice the question leads to, so it wears the green; quitting the warning red.
        SwapColours(confirm.okButton, confirm.cancelButton);
        return confirm;
    }

    private static void SwapColours(Button? a, Button? b)
    {
        var first = a?.GetComponent<Image>();
        var second = b?.GetComponent<Image>();
        if (first == null || second == null) return;
        (first.Color, second.Color) = (second.Color, first.Color);
    }

    // Before the language table is read, the English words.
    private static string Words(string key, string english) => LocalKit.Contains(key) ? LocalKit.Get(key) : english;

    // Through the button's localized text, so the words follow a language change and are shaped right to left.
    private static void Label(Button? button, string key, string english)
    {
        var text = button?.GetComponentInChildren<Text>(true);
        if (text == null) return;
        if (text.GetComponent<LocalTextUi>() is { } local && LocalKit.Contains(key))
        {
            local.stringKey = key;
            local.OnLanguageChanged();
        }
        else text.Value = english;
    }
}
