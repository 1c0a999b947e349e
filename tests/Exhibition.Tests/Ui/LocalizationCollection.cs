namespace Exhibition.Tests.Ui;

/// <summary>
/// The localization table is process-wide and every program host points it at the assets when it is created,
/// so the tests that set their own tables run on their own, never beside a test that creates a host.
/// </summary>
[CollectionDefinition("Localization", DisableParallelization = true)]
public sealed class LocalizationCollection
{
}
