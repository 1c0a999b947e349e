namespace Exhibition.Web;

/// <summary>
/// Counting the booth pictures visitors open. This is an extension of the back end's booth statistics: a back end
/// without it is detected by <see cref="CheckAvailable"/>, and then nothing is posted.
/// </summary>
public interface IPictureStatistics
{
    /// <summary>Whether the back end counts pictures opened; false when it does not answer the question or says no.</summary>
    void CheckAvailable(Action<bool> OnComplete);

    /// <summary>Counts one picture opened by the signed-in visitor at the booth with database id <paramref name="boothId"/>.</summary>
    void PictureOpened(int boothId);
}
