using Sideways.Desktop.Tests.Support;

namespace Sideways.Desktop.Tests;

public class ScreenshotTests
{
    [WindowFact]
    public void Showcase_screenshot_is_lit_and_colourful()
    {
        DisplayEnvironment.Require();
        using var dir = new TempDirectory();
        Directory.CreateDirectory(dir.File("shots")); // the game never makes the folder of an output file
        var r = SidewaysProcess.Run(dir.Path, "--scene", "Showcase", "--screenshot", "shots/showcase.png", "--frames", "20");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var path = dir.File("shots/showcase.png");
        Assert.Equal(path, r.Stdout.Trim().Split('\n')[^1]);

        var pic = Picture.Load(path);
        Assert.Equal((1280, 720), (pic.Width, pic.Height));
        var samples = pic.Sample(8).ToList();

        // Not blank: brightness spreads widely, and many distinct coarse colours appear.
        var luminance = samples.Select(s => 0.3 * s.r + 0.59 * s.g + 0.11 * s.b).ToList();
        Assert.True(luminance.Max() - luminance.Min() > 120, $"brightness only spans {luminance.Min():0}..{luminance.Max():0}");
        int buckets = samples.Select(s => (s.r / 32, s.g / 32, s.b / 32)).Distinct().Count();
        Assert.True(buckets >= 20, $"only {buckets} coarse colours");

        // Sky above, lit coloured props below: bluish top rows, and red and orange surfaces in the scene.
        var top = samples.Where(s => s.y < 80).ToList();
        Assert.True(top.Average(s => s.b - s.r) > 20, "the top of the picture is not sky-blue");
        Assert.Contains(samples, s => s.y > 250 && Picture.IsReddish(s.r, s.g, s.b));
        Assert.Contains(samples, s => s.y > 250 && s.r > 180 && s.g is > 70 and < 160 && s.b < 70);

        // Lit means shaded: the ground is not one flat grey but has lit and shadowed parts.
        var ground = samples.Where(s => s.y > 560).Select(s => 0.3 * s.r + 0.59 * s.g + 0.11 * s.b).ToList();
        Assert.True(ground.Max() - ground.Min() > 40, "the ground shows no shading");
    }
}
