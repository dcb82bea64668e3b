using ChromaMerge.Game.ConsentAnalytics;

namespace ChromaMerge.Desktop.Tests;

/// <summary>The statistics service as a deployment sets it through the environment.</summary>
public class StatisticsSettingTests
{
    private static AppRun Run(TempFolder temp, string value) =>
        AppRun.Execute([AppBuild.DotNet, AppBuild.Dll, "--headless", "--frames", "30", "--data-dir", temp.Combine("data")], temp.Path,
            new Dictionary<string, string?> { [StatisticsServiceAddress.EnvironmentVariable] = value });

    [Theory]
    [InlineData("http://stats.example.com/", "must use https")]
    [InlineData("https://user:secret@stats.example.com/", "must not carry a user name or password")]
    [InlineData("not an address", "must be an absolute https address")]
    public void A_refused_address_in_the_environment_stops_the_launch_with_status_2_naming_the_variable(string value, string reason)
    {
        using var temp = new TempFolder();

        var run = Run(temp, value);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains($"{StatisticsServiceAddress.EnvironmentVariable}: {reason}", run.StandardError);
        Assert.Contains($"environment variable {StatisticsServiceAddress.EnvironmentVariable}:", run.StandardError);
        Assert.DoesNotContain("scene data", run.StandardError);
        Assert.DoesNotContain("secret", run.StandardError);
    }

    [Fact]
    public void An_accepted_address_in_the_environment_runs_the_game()
    {
        using var temp = new TempFolder();

        var run = Run(temp, "https://stats.example.com/");

        Assert.True(run.ExitCode == 0, run.ToString());
    }
}
