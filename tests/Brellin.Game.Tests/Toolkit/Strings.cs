using Brellin.Localization;

namespace Brellin.Game.Tests.Toolkit;

/// <summary>In-memory string tables for one test; the shipped tables and English come back on dispose.</summary>
internal sealed class Strings : IDisposable
{
    public Strings()
    {
        LocalizationManager.ResetStatics();
        StringStore.Reset();
    }

    public Strings Table(string table, string culture, params (string Key, string Text)[] entries)
    {
        StringStore.SetTable(table, culture, entries.ToDictionary(e => e.Key, e => e.Text));
        return this;
    }

    public void Dispose()
    {
        LocalizationManager.ResetStatics();
        StringStore.Reset();
    }
}
