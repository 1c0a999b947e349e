/*
 * Checks how BackendSettings.FromVariables lays variables over the options it is given. The
 * variables come from a lookup function that returns null for an unset name, so the tests pass
 * lambdas or a dictionary and leave the process environment alone. Unset names keep the option,
 * set ones replace it, and malformed text ends in a BackendStartException.
 */
namespace Exhibition.Backend.Tests;

public sealed class BackendSettingsTests
{
    [Fact]
    public void Unset_variables_keep_the_verbs_options()
    {
        var defaults = new BackendOptions { Port = 9000, UseToken = true, FloorCapacity = 7 };

        var options = BackendSettings.FromVariables(defaults, _ => null);

        Assert.Equal(defaults, options);
    }

    [Fact]
    public void Set_variables_override_the_options()
    {
        // The key is padded with spaces and has to come out trimmed, and "TRUE" shows that upper
        // case is accepted for a switch.
        var variables = new Dictionary<string, string>
        {
            [BackendSettings.ApiKeyVariable] = " Key0123456789abc ",
            [BackendSettings.UseTokenVariable] = "TRUE",
            [BackendSettings.LoadTestPasswordVariable] = "bots",
            [BackendSettings.DemoPasswordVariable] = "demo",
            [BackendSettings.FloorCapacityVariable] = "25",
            [BackendSettings.PictureStatisticsVariable] = "off",
        };

        // GetValueOrDefault returns null for a name missing from the dictionary, which counts as
        // unset.
        var options = BackendSettings.FromVariables(new BackendOptions(), variables.GetValueOrDefault);

        Assert.Equal("Key0123456789abc", options.ApiKey);
        Assert.True(options.UseToken);
        Assert.Equal("bots", options.LoadTestPassword);
        Assert.Equal("demo", options.DemoPassword);
        Assert.Equal(25, options.FloorCapacity);
        Assert.False(options.PictureStatistics);
    }

    [Theory]
    [InlineData("false", false)]
    [InlineData("0", false)]
    [InlineData("off", false)]
    [InlineData("1", true)]
    [InlineData("yes", true)]
    public void The_token_switch_reads_the_usual_spellings(string text, bool expected)
    {
        // Starts from the opposite of the expected value, so a variable that was ignored would
        // fail the test.
        var options = BackendSettings.FromVariables(new BackendOptions { UseToken = !expected }, name => name == BackendSettings.UseTokenVariable ? text : null);

        Assert.Equal(expected, options.UseToken);
    }

    /// <summary>
    /// "0" and "-5" are valid integers but still refused: a floor capacity has to be at least 1.
    /// </summary>
    [Theory]
    [InlineData(BackendSettings.UseTokenVariable, "maybe")]
    [InlineData(BackendSettings.PictureStatisticsVariable, "sometimes")]
    [InlineData(BackendSettings.FloorCapacityVariable, "0")]
    [InlineData(BackendSettings.FloorCapacityVariable, "-5")]
    [InlineData(BackendSettings.FloorCapacityVariable, "lots")]
    public void A_malformed_variable_is_an_error_that_names_it(string variable, string text)
    {
        var error = Assert.Throws<BackendStartException>(() => BackendSettings.FromVariables(new BackendOptions(), name => name == variable ? text : null));

        Assert.Contains(variable, error.Message, StringComparison.Ordinal);
    }
}
