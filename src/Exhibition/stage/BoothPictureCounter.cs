using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>
/// Counts the booth pictures the visitor opens, for a back end that counts them (an extension it names). The back
/// end is asked once per stay, at the first picture; pictures opened before its answer are posted once it says
/// yes. Without the extension (the mock back end, or a back end that does not name it) nothing is posted.
/// </summary>
public sealed class BoothPictureCounter(IPictureStatistics? statistics = null)
{
    /// <summary>Pictures kept while the answer is on its way; a visitor tapping faster than that is not worth more.</summary>
    public const int MaxWaiting = 64;

    private readonly List<int> waiting = [];
    private bool asked;

    /// <summary>Whether the back end counts pictures: null until it has answered.</summary>
    public bool? Available { get; private set; }

    public void Opened(int boothId)
    {
        if (statistics is null || Available == false)
        {
            return;
        }

        if (Available == true)
        {
            statistics.PictureOpened(boothId);
            return;
        }

        if (waiting.Count < MaxWaiting)
        {
            waiting.Add(boothId);
        }

        if (!asked)
        {
            asked = true;
            statistics.CheckAvailable(Answered);
        }
    }

    private void Answered(bool available)
    {
        Available = available;
        if (available)
        {
            foreach (var boothId in waiting)
            {
                statistics!.PictureOpened(boothId);
            }
        }

        waiting.Clear();
    }
}
