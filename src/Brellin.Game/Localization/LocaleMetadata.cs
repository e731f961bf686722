namespace Brellin.Localization;

/// <summary>Ties a locale to the supported language of the same name in the string store.</summary>
public sealed class LocaleMetadata(string stringStoreId)
{
#pragma warning disable IDE0044, IDE1006
    private string _stringStoreId = stringStoreId ?? string.Empty;
#pragma warning restore IDE0044, IDE1006

    public string StringStoreId => _stringStoreId;
}
