namespace Castaway.Platform.Services.Ads;

/// <summary>
/// Where the first network places a banner view. The number of each value is the position index the
/// window is given with a visible banner.
/// </summary>
public enum AdScreenPosition { Top = 0, Bottom = 1, TopLeft = 2, TopRight = 3, BottomLeft = 4, BottomRight = 5, Center = 6 }

/// <summary>The screen orientation an app-open ad is asked for.</summary>
public enum AdOrientation { Unknown = 0, Portrait = 1, Landscape = 2 }

/// <summary>A banner size in the network's units; the banner and the big banner are the two the game uses.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize BigBanner = new(300, 250);

    /// <summary>Big-banner shaped: as tall as the big banner (the banner is a strip).</summary>
    public bool IsBig => Height >= BigBanner.Height;
}

/// <summary>
/// What an ad request carries besides its unit: a set of keywords, and whether the player allowed
/// personalised ads (a request that does not say asks for non-personalised ones).
/// </summary>
public sealed class AdRequest
{
    private readonly SortedSet<string> _keywords = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Keywords => _keywords;

    public bool PersonalisedAds { get; init; }

    public AdRequest AddKeyword(string keyword)
    {
        _keywords.Add(keyword);
        return this;
    }

    internal string Describe() =>
        (_keywords.Count == 0 ? "no keywords" : "keywords " + string.Join(", ", _keywords.Select(AdServices.Clean)))
        + (PersonalisedAds ? ", personalised" : ", non-personalised");
}

/// <summary>What a watched rewarded video pays; the stand-in always pays one "reward".</summary>
public sealed record AdReward(string Type, double Amount);
