namespace Exhibition.App;

public enum StageCommand
{
    None = 0,
    ConnectAsChatAgent = 1,
}

/// <summary>A request from earlier scenes to the stage scene.</summary>
public sealed class StageData
{
    public StageCommand stageCommand = StageCommand.None;
}
