/*
 * Turns toggle and selector events into a complete look and loads it on the preview avatar. Start
 * builds a choice per slot for both genders from the stored look, shows the matching panel, then
 * fills the selectors and connects their events. After that a selector event writes its index into
 * one choice, and the look of that gender is rebuilt from its choices and loaded. Switching gender
 * only changes which set is read, so the picks of the other set survive. The choices are null
 * until Start has run, so the setters and the look-building methods must not be called earlier.
 */
using Exhibition.App;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Net;
using Exhibition.Ui;

namespace Exhibition.Avatar;

/// <summary>
/// The customization screen's behaviour: each gender keeps its own choices, the panel of the chosen gender shows,
/// and every change is previewed on the live avatar (only the newest look once the running build is done).
/// </summary>
public sealed class AvatarCustomizeViewController(MasterAvatarRepo repo, AvatarCustomizeView view, UserData userData) : Component
{
    public const string NotImplemented = "not implemented !";

    /// <summary>Edits the preview avatar placed in the scene.</summary>
    public AvatarController avatarController = new();

    /// <summary>
    /// Start takes this from the stored number, ChangeGender from the toggle; it decides which set
    /// of choices Get reads.
    /// </summary>
    public Gender gender;

    public AvatarCustomizeChoise m_hairChoise = null!;
    public AvatarCustomizeChoise m_faceChoise = null!;
    public AvatarCustomizeChoise m_facialhairChoise = null!;
    public AvatarCustomizeChoise m_shirtChoise = null!;
    public AvatarCustomizeChoise m_pantsChoise = null!;
    public AvatarCustomizeChoise m_shoseChoise = null!;

    public AvatarCustomizeChoise f_hairChoise = null!;
    public AvatarCustomizeChoise f_faceChoise = null!;
    public AvatarCustomizeChoise f_shirtChoise = null!;
    public AvatarCustomizeChoise f_pantsChoise = null!;
    public AvatarCustomizeChoise f_shoseChoise = null!;

    public AvatarCustomizeView View => view;

    /// <summary>The choices are set up (the screen has started) and <see cref="Get"/> describes what is shown.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The look the screen starts from: the user's stored one, or the all-zero one without.</summary>
    public static AvatarCustomization StartingData(UserData userData)
    {
        ArgumentNullException.ThrowIfNull(userData);
        // Both the flag and a non-null look are needed; a set flag with a null look still gives
        // the default.
        return userData.hasAvatarData && userData.avatarCustomization is { } stored ? stored : AvatarCustomization.Default;
    }

    /// <summary>The look shown now; none (and an error) when the gender is neither male nor female.</summary>
    public AvatarCustomization? Get()
    {
        switch (gender)
        {
            case Gender.Female:
                return FromFemale();
            case Gender.Male:
                return FromMale();
            default:
                Log.Error(NotImplemented);
                return null;
        }
    }

    public void ChangeGender(int index)
    {
        // Any index but 0 and 1 changes nothing: panels, gender and preview stay as they were.
        switch (index)
        {
            case 1:
                view.FemaleView.SetActive(true);
                view.MaleView.SetActive(false);
                gender = Gender.Female;
                avatarController.Load(FromFemale());
                break;
            case 0:
                view.MaleView.SetActive(true);
                view.FemaleView.SetActive(false);
                gender = Gender.Male;
                avatarController.Load(FromMale());
                break;
        }
    }

    public void SetMaleHair(int index) => SetMale(m_hairChoise, index);

    public void SetMaleFace(int index) => SetMale(m_faceChoise, index);

    public void SetMaleFacialHair(int index) => SetMale(m_facialhairChoise, index);

    public void SetMaleShirt(int index) => SetMale(m_shirtChoise, index);

    public void SetMalePants(int index) => SetMale(m_pantsChoise, index);

    public void SetMaleShose(int index) => SetMale(m_shoseChoise, index);

    public void SetFemaleHair(int index) => SetFemale(f_hairChoise, index);

    public void SetFemaleFace(int index) => SetFemale(f_faceChoise, index);

    public void SetFemaleShirt(int index) => SetFemale(f_shirtChoise, index);

    public void SetFemalePants(int index) => SetFemale(f_pantsChoise, index);

    public void SetFemaleShose(int index) => SetFemale(f_shoseChoise, index);

    /// <summary>
    /// The arguments go by position: gender, hair, face, facial hair, shirt, pants, shoes. The
    /// indexes are all ints, so two swapped slots would still compile and dress the avatar wrongly.
    /// </summary>
    public AvatarCustomization FromMale() => new(
        (int)Gender.Male, m_hairChoise.Index, m_faceChoise.Index, m_facialhairChoise.Index, m_shirtChoise.Index, m_pantsChoise.Index, m_shoseChoise.Index);

    /// <summary>
    /// Facial hair is fixed at 0 here, so a beard picked on the male panel does not carry over, yet
    /// it is kept in m_facialhairChoise for switching back.
    /// </summary>
    public AvatarCustomization FromFemale() => new(
        (int)Gender.Female, f_hairChoise.Index, f_faceChoise.Index, 0, f_shirtChoise.Index, f_pantsChoise.Index, f_shoseChoise.Index);

    protected override void Start()
    {
        // Must come before ChangeGender below, which already loads a look through this controller.
        avatarController.Setup(repo, this);
        var data = StartingData(userData);

        // Both genders start from the same numbers, each clamped to its own repository.
        gender = (Gender)data.gender;
        var male = repo.MaleRepo;
        // With a stored hair of 7, a male repository of 5 entries starts at 4 while a female one
        // of 10 keeps 7.
        m_hairChoise = new AvatarCustomizeChoise(male.HairRepo, data.Hair);
        m_faceChoise = new AvatarCustomizeChoise(male.FaceRepo, data.Face);
        m_facialhairChoise = new AvatarCustomizeChoise(male.FacialHairRepo, data.FacialHair);
        m_shirtChoise = new AvatarCustomizeChoise(male.ShirtRepo, data.Shirt);
        m_pantsChoise = new AvatarCustomizeChoise(male.PantsRepo, data.Pants);
        m_shoseChoise = new AvatarCustomizeChoise(male.ShoseRepo, data.Shose);
        var female = repo.FemaleRepo;
        f_hairChoise = new AvatarCustomizeChoise(female.HairRepo, data.Hair);
        f_faceChoise = new AvatarCustomizeChoise(female.FaceRepo, data.Face);
        f_shirtChoise = new AvatarCustomizeChoise(female.ShirtRepo, data.Shirt);
        f_pantsChoise = new AvatarCustomizeChoise(female.PantsRepo, data.Pants);
        f_shoseChoise = new AvatarCustomizeChoise(female.ShoseRepo, data.Shose);

        // Called directly once all choices exist, so the right panel and the first preview do not
        // depend on a toggle event. It does nothing for a stored gender other than 0 or 1.
        ChangeGender(data.gender);
        if (data.gender is 0 or 1)
        {
            view.GenderToggle.SetToggleIndex(data.gender);
        }

        // Subscribed after SetToggleIndex, so an event raised by that call cannot load the same
        // look a second time.
        view.GenderToggle.OnToggleChange += ChangeGender;

        Fill(view.MaleHairSelector, m_hairChoise, SetMaleHair);
        Fill(view.MaleFaceSelector, m_faceChoise, SetMaleFace);
        Fill(view.MaleFaicalHairSelector, m_facialhairChoise, SetMaleFacialHair);
        Fill(view.MaleShirtSelector, m_shirtChoise, SetMaleShirt);
        Fill(view.MalePantsSelector, m_pantsChoise, SetMalePants);
        Fill(view.MaleShoseSelector, m_shoseChoise, SetMaleShose);
        Fill(view.FemaleHairSelector, f_hairChoise, SetFemaleHair);
        Fill(view.FemaleFaceSelector, f_faceChoise, SetFemaleFace);
        Fill(view.FemaleShirtSelector, f_shirtChoise, SetFemaleShirt);
        Fill(view.FemalePantsSelector, f_pantsChoise, SetFemalePants);
        Fill(view.FemaleShoseSelector, f_shoseChoise, SetFemaleShose);
        // Set last, so whoever sees it true finds the choices built and the selectors filled.
        IsReady = true;
    }

    protected override void OnDestroy()
    {
        // The view may already be detached when this component is destroyed; otherwise the handler
        // is removed so that the toggle no longer calls into this controller.
        if (view is { IsAttached: true, GenderToggle: not null })
        {
            view.GenderToggle.OnToggleChange -= ChangeGender;
        }
    }

    private static void Fill(HorizontalSelector selector, AvatarCustomizeChoise choise, Action<int> setter)
    {
        selector.loopback = true;
        // Old items must go first: item i has to stand for repository entry i, because the
        // selector's index is stored unchanged as the choice's index.
        selector.RemoveAllItems();
        for (var i = 0; i < choise.wardropeRepo.Count; i++)
        {
            selector.CreateNewItem(ChoiceTitles.Of(choise.wardropeRepo, i));
        }

        // Opens the selector on the entry already in the preview; an empty repository leaves no
        // items and index 0.
        selector.defaultIndex = choise.Index;
        selector.onValueChanged.AddListener(setter);
    }

    private void SetMale(AvatarCustomizeChoise choise, int index)
    {
        choise.Index = index;
        // Loads the male look without checking gender, so this suits calls made while the male
        // panel shows; Get would still return the female look otherwise.
        avatarController.Load(FromMale());
    }

    private void SetFemale(AvatarCustomizeChoise choise, int index)
    {
        // SetFemaleShirt(2) puts 2 into f_shirtChoise, and the load then sends the whole female
        // look with the other slots unchanged.
        choise.Index = index;
        avatarController.Load(FromFemale());
    }
}
