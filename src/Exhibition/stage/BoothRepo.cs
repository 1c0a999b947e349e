using Exhibition.Engine.Objects;

namespace Exhibition.Stage;

/// <summary>
/// Every booth of the hall by its identity without the floor term (type × 100000 + place), bound for the
/// whole run: booths register when they start and leave when they are destroyed, and the server's assistant
/// registry reads where each company's assistant stands. The first booth registered under an identity keeps it.
/// </summary>
public sealed class BoothRepo
{
    public readonly Dictionary<int, Record> booths = [];

    public void AddBooth(BaseBoothController boothController)
    {
        ArgumentNullException.ThrowIfNull(boothController);
        booths.TryAdd(boothController.ID, new Record(boothController));
    }

    /// <summary>Takes a destroyed booth out, so the next stay in the hall registers its own; another booth's entry stays.</summary>
    public void RemoveBooth(BaseBoothController boothController)
    {
        ArgumentNullException.ThrowIfNull(boothController);
        foreach (var (key, record) in booths)
        {
            if (ReferenceEquals(record.boothController, boothController))
            {
                booths.Remove(key);
                return;
            }
        }
    }

    /// <summary>One registered booth: its identity as registered, the controller and the assistant's place.</summary>
    public sealed class Record(BaseBoothController boothController)
    {
        public readonly BaseBoothController boothController = boothController;

        public readonly int id = boothController.ID;

        public Transform? AgentPosition => boothController.characterPosition;
    }
}
