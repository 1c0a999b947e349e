/*
 * Tests the business card that opens for another visitor: which fields it shows, what selecting a
 * field copies, and which picture wins when downloads finish out of order. The constructor adds
 * the notification center, loads the stage and resolves the card from the scene, so the tests of
 * this class work on a card and a popup pool that belong to the same host. Cards are opened with a
 * UserInfo made by the User helper plus an avatar, and the results are read from the card's view,
 * the clipboard and the popups.
 */
using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;
using Exhibition.Social;
using Exhibition.Stage;
using Exhibition.Tests.Stage;
using Exhibition.Ui;

namespace Exhibition.Tests.Social;

public sealed class BusinessCardViewControllerTests : IDisposable
{
    private readonly StageHarness harness = new();
    private readonly NotifcationController center;
    private readonly Engine.Scenes.Scene scene;
    private readonly BusinessCardViewController card;

    public BusinessCardViewControllerTests()
    {
        // Added before the stage loads, so that it is already there when the scene's controllers
        // are made.
        center = harness.AddNotificationCenter();
        scene = harness.LoadStage();
        card = harness.Host.Resolve<ContainerUtil>().GetSceneContainer().Resolve<BusinessCardViewController>();
    }

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// An empty value and a withheld one both read "N/A". A private user has values that must not
    /// appear, yet the contact block stays visible; for a guest the whole block gives way to the
    /// note.
    /// </summary>
    public static TheoryData<string, UserInfo, string[], bool> Users => new()
    {
        { "public", User("a@x.io", "555", "Acme", "Buyer"), ["a@x.io", "555", "Acme", "Buyer"], true },
        { "no phone", User("a@x.io", string.Empty, "Acme", "Buyer"), ["a@x.io", "N/A", "Acme", "Buyer"], true },
        { "private", User("a@x.io", "555", "Acme", "Buyer", isPrivate: true), ["N/A", "N/A", "N/A", "N/A"], true },
        { "guest", User(null, null, null, null, guest: true), ["N/A", "N/A", "N/A", "N/A"], false },
    };

    [Theory]
    [MemberData(nameof(Users))]
    public void The_card_shows_what_the_user_shares_and_a_note_instead_of_a_guest_s_contact(string label, UserInfo user, string[] fields, bool contact)
    {
        // The label just names the row in the test output; the discard marks it as used on
        // purpose.
        _ = label;
        card.Open(user, StageSceneManagerTests.Avatar(harness, scene, user.userID, ClientType.Client));
        // Gives the card time to fade in, as the alpha is expected to be 1 below.
        harness.Wait(0.5);

        var view = card.View;
        Assert.Equal(fields, new[] { view.email, view.Phone, view.Company, view.Position }.Select(f => f.Text));
        Assert.Equal(user.name, view.userName.Content);
        // The block that is switched off for a guest is two levels above the email field, so
        // moving the field in the template breaks this line.
        Assert.Equal(contact, view.email.Transform.Parent!.Parent!.SceneObject.ActiveSelf);
        Assert.Equal(!contact, view.messageText.SceneObject.ActiveInHierarchy);
        Assert.Equal(1f, view.canvasGroup.Alpha, 3);
    }

    [Fact]
    public void Selecting_a_field_of_the_second_card_copies_the_second_user_s_value_with_one_notice()
    {
        // The first card is opened and closed just to leave something behind: a listener still
        // attached to the email field would copy the wrong address or raise a second notice.
        card.Open(User("first@x.io", "1", "One", "A"), StageSceneManagerTests.Avatar(harness, scene, 61, ClientType.Client));
        card.Close();
        card.Open(User("second@x.io", "2", "Two", "B"), StageSceneManagerTests.Avatar(harness, scene, 62, ClientType.Client));
        harness.Step();

        card.View.email.OnSelected.Invoke(card.View.email.Text);
        harness.Step();

        Assert.Equal("second@x.io", harness.World.Ui.Clipboard.GetText());
        // The pool also holds closed popups, so inactive ones are searched too and then filtered
        // by IsOpen. Single fails on no notice as well as on two.
        var shown = center.popupPool.SceneObject.GetComponentsInChildren<PopupNotificationView>(includeInactive: true).Where(v => v.notification.IsOpen).ToList();
        Assert.Equal("email copied to clipboard.", Assert.Single(shown).notification.description);
    }

    [Fact]
    public void A_picture_that_arrives_after_another_card_was_opened_is_not_shown()
    {
        card.Open(User("a@x.io", "1", "One", "A", picture: "users/61.png"), StageSceneManagerTests.Avatar(harness, scene, 61, ClientType.Client));
        card.Open(User("b@x.io", "2", "Two", "B", picture: "users/62.png"), StageSceneManagerTests.Avatar(harness, scene, 62, ClientType.Client));
        Assert.All(harness.Web.Downloads, d => Assert.Equal(URLPrefix.ThemeBanner, d.Prefix));
        var first = new Texture2D(2, 2) { Name = "first" };
        var second = new Texture2D(2, 2) { Name = "second" };

        // The later request is answered first, so the picture of the replaced card arrives last.
        // If the card took any finished download, it would end up showing "first".
        harness.Web.Finish(second, harness.Web.Downloads.FindIndex(d => d.Url == "users/62.png"));
        harness.Web.Finish(first, 0);

        Assert.Same(second, card.View.profileImage.Texture);
    }

    /// <summary>
    /// The id and name are the same for every card; the tests tell cards apart by their contact
    /// values, picture and avatar.
    /// </summary>
    private static UserInfo User(string? email, string? phone, string? company, string? position, bool isPrivate = false, bool guest = false, string? picture = null) =>
        new(70, "Card User", email, picture, company, phone, position, null, (int)ClientType.Client, isPrivate, guest);
}
