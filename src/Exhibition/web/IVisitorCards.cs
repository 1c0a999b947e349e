namespace Exhibition.Web;

/// <summary>
/// Business cards visitors leave at a booth whose assistant is away. This is an extension of the back end's
/// operations: a back end without it is detected by <see cref="CheckAvailable"/>, and then no card is offered.
/// </summary>
public interface IVisitorCards
{
    /// <summary>Whether the back end keeps cards; false when it does not answer the question or says no.</summary>
    void CheckAvailable(Action<bool> OnComplete);

    /// <summary>Leaves the signed-in visitor's card at the booth with database id <paramref name="boothId"/>; true once it is kept.</summary>
    void LeaveCard(int boothId, Action<bool> OnComplete);

    /// <summary>The cards left at a booth, newest first; null when they cannot be read.</summary>
    void RequestCards(int boothId, Action<List<VisitorCardData>?> OnComplete);
}
