using Tessary.Scene;

/// <summary>The pause panel: resume, reload the scene, or open the settings screen.</summary>
public sealed class PauseMenu : Behaviour
{
    public SceneObject? pauseObj;
    public SceneObject? settings;

    /// <summary>The game controller that paused (set when the scene wires it); it resumes.</summary>
    public GameManager? manager;

    public void Resume() => manager?.Resume();

    /// <summary>Reloads the active scene; the call returns at once and the new scene starts on the start screen.</summary>
    public void Reset()
    {
        if (Engine.ActiveSceneName is { } name) Engine.LoadScene(name);
    }

    /// <summary>Opens the settings panel in place of this menu; the panel shows the menu again when it closes.</summary>
    public void Setting()
    {
        if (settings.Exists())
        {
            if (settings.GetComponent<SettingsUI>() is { } panel) panel.Open(Owner);
            else settings.SetActive(true);
        }
        if (Owner.ActiveSelf) Owner.SetActive(false);
    }
}
