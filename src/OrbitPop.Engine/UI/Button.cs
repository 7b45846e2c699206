namespace OrbitPop.Engine;

/// <summary>Raises <see cref="onClick"/> when pressed and released over it while interactable.</summary>
public class Button : Selectable
{
    public UIEvent onClick { get; } = new();

    internal override void Click(UIPointer pointer) => onClick.Invoke();
}
