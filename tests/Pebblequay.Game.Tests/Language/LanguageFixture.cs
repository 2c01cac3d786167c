namespace Pebblequay.Game.Tests.Language;

/// <summary>Platform services whose text assets are the strings a test gives, by path.</summary>
public sealed class MemoryAssetsPlatform : PlatformServices
{
    public readonly Dictionary<string, string> assets = new();

    public override string? LoadTextAsset(string relativePath) => assets.TryGetValue(relativePath, out var t) ? t : null;
}

/// <summary>A runtime over in-memory language files, with helpers that make tagged text widgets.</summary>
public sealed class LanguageFixture : TestRuntime
{
    public readonly MemoryAssetsPlatform platform;

    public LanguageFixture() : this(new MemoryAssetsPlatform()) { }

    private LanguageFixture(MemoryAssetsPlatform platform) : base(platform: platform)
    {
        this.platform = platform;
    }

    public static Text Widget(string name, string text = "", bool tagged = true, bool active = true)
    {
        var rect = RectTransform.Create(name);
        if (tagged) rect.gameObject.tag = LanguageManager.TranslateTag;
        var t = rect.gameObject.AddComponent<Text>();
        t.text = text;
        rect.gameObject.SetActive(active);
        return t;
    }

    public LanguageManager Manager() => rt.Construct(LanguageManager.Create);
}
