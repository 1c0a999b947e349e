namespace Exhibition.Stage;

/// <summary>Offers the visitor the elevator to another floor, and takes him to a booth there when he arrives.</summary>
public interface IElevatorOffer
{
    void OfferRide(int floor, int boothIdentity, string title);
}
