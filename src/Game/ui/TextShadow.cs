using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Keeps a darker copy of a text (its drop shadow) showing the same words; runs after every frame's updates.</summary>
public sealed class TextShadow : Behaviour
{
    private Text? _text;

    /// <summary>The copy drawn under the text.</summary>
    public Text? Shadow;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void LateUpdate()
    {
        if (_text is null || Shadow is null) return;
        // Strings are only assigned, never rebuilt, so a reference check finds every change without allocating.
        if (!ReferenceEquals(Shadow.Content, _text.Content)) Shadow.Content = _text.Content;
    }
}
