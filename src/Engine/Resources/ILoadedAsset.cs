namespace Sideways.Engine;

/// <summary>
/// A data asset that checks itself once it has been read from its file: it drops entries it cannot use and
/// brings values back into their sane ranges, logging one line for what it changed, so that a hand-edited file
/// degrades to a working game instead of a crash or a hang.
/// </summary>
public interface ILoadedAsset
{
    /// <summary>Called once, right after the asset was read from <paramref name="file"/>.</summary>
    void OnLoaded(string file);
}
