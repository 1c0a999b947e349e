namespace Exhibition.Net;

/// <summary>
/// Whether an avatar of this program has been owned yet: the visit statistic goes out then, once per run, whichever
/// floor the visitor starts on. One per world and its container, so bots and tests that run several worlds in one
/// process each count their own visit.
/// </summary>
public sealed class VisitState
{
    public bool AvatarEntered { get; private set; }

    /// <summary>Marks the entry; true only the first time.</summary>
    public bool Enter()
    {
        if (AvatarEntered)
        {
            return false;
        }

        AvatarEntered = true;
        return true;
    }
}
