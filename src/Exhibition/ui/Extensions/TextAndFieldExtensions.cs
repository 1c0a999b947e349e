using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

public static partial class ExtensionMethods
{
    /// <summary>Height = the text's preferred height, keeping the top edge.</summary>
    public static void BottomExpand(this Text text) => Require(text).RectTransform.SetBottomOffset(-text.PreferredHeight);

    /// <summary>Height = the text's preferred height, keeping the bottom edge.</summary>
    public static void TopExpand(this Text text) => Require(text).RectTransform.SetTopOffset(text.PreferredHeight);

    /// <summary>Width = the text's preferred width, keeping the right edge.</summary>
    public static void LeftExpand(this Text text) => Require(text).RectTransform.SetLeftOffset(-text.PreferredWidth);

    /// <summary>Width = the text's preferred width, keeping the left edge.</summary>
    public static void RightExpand(this Text text) => Require(text).RectTransform.SetRightOffset(text.PreferredWidth);

    /// <summary>Selects the field and activates it for typing.</summary>
    public static void Foucs(this InputField field)
    {
        Require(field).Select();
        field.ActivateInputField();
    }
}
