namespace Tessarine.Locale;

/// <summary>A behaviour that writes texts itself and writes them again when the language changes (through <see cref="LanguageListener"/>).</summary>
public interface ILanguageAware
{
    void OnLanguageChanged();
}
