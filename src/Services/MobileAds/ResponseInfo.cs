namespace Sideways.Services.MobileAds;

/// <summary>What the network said about the ad it filled (house ads: "house:" and the creative).</summary>
public sealed class ResponseInfo(string text)
{
    public override string ToString() => text;
}
