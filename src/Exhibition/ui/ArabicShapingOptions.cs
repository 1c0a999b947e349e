namespace Exhibition.Ui;

/// <param name="Farsi">Persian mode: digits become the Persian (extended Arabic-Indic) digits rather than the Arabic-Indic ones.</param>
/// <param name="FixTextTags">Rich-text tags are recognised and kept working instead of being shaped and reversed as text.</param>
/// <param name="PreserveNumbers">Keep the digits 0-9 as they are; when off, they are written in Arabic-Indic digits.</param>
public sealed record ArabicShapingOptions(bool Farsi, bool FixTextTags, bool PreserveNumbers);
