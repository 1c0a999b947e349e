/*
 * Holds the references through which AvatarCustomizeViewController shows and fills the screen; it
 * has no logic, and the controller's Start needs the toggle, panels and selectors assigned.
 */
using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Avatar;

/// <summary>The customization screen's parts: the Save button, the gender toggle, and one panel of selectors per gender.</summary>
public sealed class AvatarCustomizeView : Component
{
    public Button SaveButton = null!;

    /// <summary>Index 0 male, 1 female.</summary>
    public ToggleGroupView GenderToggle = null!;

    /// <summary>
    /// ChangeGender activates one of MaleView and FemaleView and deactivates the other.
    /// </summary>
    public SceneObject MaleView = null!;
    public HorizontalSelector MaleHairSelector = null!;
    public HorizontalSelector MaleFaceSelector = null!;
    public HorizontalSelector MaleFaicalHairSelector = null!;
    public HorizontalSelector MaleShirtSelector = null!;
    public HorizontalSelector MalePantsSelector = null!;
    public HorizontalSelector MaleShoseSelector = null!;

    /// <summary>
    /// There is no facial hair selector on this side; FromFemale writes 0 for that slot.
    /// </summary>
    public SceneObject FemaleView = null!;
    public HorizontalSelector FemaleHairSelector = null!;
    public HorizontalSelector FemaleFaceSelector = null!;
    public HorizontalSelector FemaleShirtSelector = null!;
    public HorizontalSelector FemalePantsSelector = null!;
    public HorizontalSelector FemaleShoseSelector = null!;
}
