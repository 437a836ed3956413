namespace Sideways.Services.MobileAds;

/// <summary>Why a load or a show failed, in the network's words.</summary>
public class AdError(string message)
{
    public string GetMessage() => message;

    public override string ToString() => message;
}
