namespace Exhibition.Web;

public enum OccupancyOutcome
{
    Stored,

    /// <summary>The back end has no occupancy operation (it answered 404): it is a back end without the insights extension.</summary>
    NotSupported,

    /// <summary>Any other failure: a transport error, a time-out or another error status.</summary>
    Failed,
}

/// <summary>How the post of one occupancy minute went; <see cref="Error"/> is the failure's text.</summary>
public readonly record struct OccupancyAnswer(OccupancyOutcome Outcome, string Error);
