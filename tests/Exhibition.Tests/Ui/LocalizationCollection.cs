namespace Exhibition.Tests.Ui;

/// <summary>
/// The localization table is process-wide and every program host installs its loader, so tests that read or
/// reset it run alone, never beside other collections.
/// </summary>
[CollectionDefinition("Localization", DisableParallelization = true)]
public sealed class LocalizationCollection
{
}
