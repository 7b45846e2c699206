using OrbitPop.Engine;

namespace OrbitPop.Game.Sound;

/// <summary>Every button and switch of every screen answers a press with one soft tap.</summary>
public sealed class ButtonClickSound : Behaviour
{
    public AudioSource? source;
    public AudioClip? clip;
    public float volume = 0.6f;

    private UISystem? _ui;

    protected override void OnEnable()
    {
        _ui = Runtime.Current.UI;
        _ui.Clicked += OnClicked;
    }

    protected override void OnDisable()
    {
        if (_ui is not null) _ui.Clicked -= OnClicked;
        _ui = null;
    }

    private void OnClicked(Selectable control)
    {
        if (control is Button or Toggle && source is { isActiveAndEnabled: true } s) s.PlayOneShot(clip, volume);
    }
}
