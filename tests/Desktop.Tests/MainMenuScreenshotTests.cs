using Sideways.Desktop.Tests.Support;

namespace Sideways.Desktop.Tests;

public class MainMenuScreenshotTests
{
    [WindowFact]
    public void TheGarageShowsALitCarTheBalanceAndThePlayButton()
    {
        DisplayEnvironment.Require();
        using var dir = new TempDirectory();
        Directory.CreateDirectory(dir.File("shots")); // the game never makes the folder of an output file
        // A returning player: the first-run controls card would cover the garage.
        using (var prefs = new Sideways.Engine.Preferences.SqlitePreferenceStore(dir.File("data/sideways/default/preferences.db")))
            prefs.SetInt(Sideways.Game.Ui.FirstRunCard.SeenPreference, 1);
        var r = SidewaysProcess.Run(dir.Path, "--scene", "MainMenu", "--screenshot", "shots/menu.png", "--frames", "30");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var pic = Picture.Load(dir.File("shots/menu.png"));
        var samples = pic.Sample(4).ToList();

        // The coin balance is gold, top right.
        Assert.Contains(samples, s => s.x > 1000 && s.y < 100 && s.r > 200 && s.g > 150 && s.b < 110);
        // The play button is the orange block of the menu column.
        Assert.Contains(samples, s => s.x > 1000 && s.y is > 150 and < 230 && s.r > 220 && s.g is > 90 and < 160 && s.b < 80);
        // The showroom car in the middle is lit: bright paint or glass highlights, not a dark silhouette.
        var middle = samples.Where(s => s.x is > 380 and < 900 && s.y is > 220 and < 480).Select(s => 0.3 * s.r + 0.59 * s.g + 0.11 * s.b).ToList();
        Assert.True(middle.Max() > 170, $"the middle of the showroom peaks at {middle.Max():0}");
        Assert.True(middle.Max() - middle.Min() > 120, "the showroom shows no shading");
    }
}
