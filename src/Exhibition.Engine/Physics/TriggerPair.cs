namespace Exhibition.Engine.Physics;

/// <summary>A trigger volume and a solid collider that overlap. Announced once its enter has gone out.</summary>
internal sealed class TriggerPair
{
    public Collider Trigger { get; private set; } = null!;

    public Collider Other { get; private set; } = null!;

    public bool Announced { get; set; }

    public bool Live { get; set; }

    /// <summary>Its slot in the tracker's list of live pairs.</summary>
    public int Slot { get; set; } = -1;

    public void Set(Collider trigger, Collider other)
    {
        Trigger = trigger;
        Other = other;
        Announced = false;
        Live = true;
    }

    public void Clear()
    {
        Trigger = null!;
        Other = null!;
        Live = false;
        Announced = false;
        Slot = -1;
    }

    public Collider PartnerOf(Collider collider) => Trigger == collider ? Other : Trigger;
}
