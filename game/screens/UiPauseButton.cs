/// <summary>The pause button of a level's HUD; like the settings button it opens the settings.</summary>
public class UiPauseButton : UiSettingsButton
{
}
