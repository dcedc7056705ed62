namespace Busway.Engine;

/// <summary>Shows and hides objects from button bindings, for the panels a screen opens and closes
/// (a binding names an operation of a component, and an object is not one).</summary>
public sealed class PanelSwitch : Component
{
    public void Show(SceneObject panel) => panel?.Show();

    public void Hide(SceneObject panel) => panel?.Hide();
}
