using Sideways.Engine;

namespace Sideways.Game.Options;

/// <summary>Re-applies a label's language-dependent look whenever it comes into view and whenever the choice changes.</summary>
public sealed class LanguageFollower : Component
{
    private Action<GameLanguage>? _apply;
    private Action? _onChanged;
    private GameLanguage? _language;

    /// <summary>Sets what to do with the language and does it once now.</summary>
    public void Bind(Action<GameLanguage> apply)
    {
        _apply = apply;
        apply(GameLanguage.Of(Context));
    }

    protected override void OnEnabled()
    {
        _language = GameLanguage.Of(Context);
        _onChanged ??= Apply;
        _language.Changed += _onChanged;
        Apply();
    }

    protected override void OnDisabled()
    {
        if (_language != null) _language.Changed -= _onChanged;
    }

    private void Apply()
    {
        if (_apply != null && _language != null) _apply(_language);
    }
}
