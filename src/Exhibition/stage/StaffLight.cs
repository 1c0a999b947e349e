using Exhibition.Character;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Web;

namespace Exhibition.Stage;

/// <summary>
/// The light on a booth's sign: lit while the company's assistant is on the floor. Pointing at it says so; when
/// nobody is there, a tap offers to leave the visitor's business card for the assistant.
/// </summary>
public sealed class StaffLight(StaffPresence presence, HoverHint hint, VisitorCardsController cards, HallKit kit) : Component, IIntractable
{
    public const string StaffHere = "Staff here";
    public const string NoStaff = "No staff right now";

    private int seenVersion = -1;

    public MeshRenderer? lamp;

    /// <summary>The booth's record; the light shows only for a booth with a company.</summary>
    public BoothData? booth { get; private set; }

    public bool IsLit { get; private set; }

    public void Setup(BoothData record)
    {
        booth = record;
        lamp?.SceneObject.SetActive(true);
        Show(presence.IsPresent(record.userID));
        cards.BoothArrived(record);
    }

    public void OnEnter()
    {
        if (booth is not null)
        {
            hint.Show(IsLit ? StaffHere : NoStaff, HoverHint.FontSize, hand: !IsLit && cards.CanLeaveCard);
        }
    }

    public void OnExit() => hint.Hide();

    public void Interact()
    {
        if (booth is not null && !IsLit && cards.CanLeaveCard)
        {
            cards.OfferCard(booth);
        }
    }

    protected override void Start()
    {
        this.SetLayer(SceneObject);
        if (booth is null)
        {
            lamp?.SceneObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (booth is null || presence.Version == seenVersion)
        {
            return;
        }

        seenVersion = presence.Version;
        Show(presence.IsPresent(booth.userID));
    }

    private void Show(bool lit)
    {
        IsLit = lit;
        if (lamp is not null)
        {
            lamp.SharedMaterial = lit ? kit.Palette.StaffHere : kit.Palette.StaffAway;
        }
    }
}
