using Cellblock.Engine.Core;
namespace Cellblock.Engine.UI;

/// <summary>A clickable widget: fires <see cref="onClick"/> on a click (press and release on it) or on submit while focused.</summary>
public sealed class Button : Selectable
{
    public UiEvent onClick = new();

    protected internal override void OnPointerClick() => Press();
    protected internal override void OnSubmit() => Press();

    void Press()
    {
        if (IsInteractable()) onClick.Invoke();
    }

    protected internal override void OnCloned(Component source) => onClick = onClick.Clone();
}
