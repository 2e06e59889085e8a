namespace Tessarine.Platform;

/// <summary>Names an asset registered with the <see cref="AssetLoader"/> by its key.</summary>
public sealed class AssetReference
{
    public AssetReference(string key) => Key = key ?? "";

    public string Key { get; }

    /// <summary>False for an empty key, which no asset can have.</summary>
    public bool RuntimeKeyIsValid => Key.Length > 0;

    public override string ToString() => Key;
}
