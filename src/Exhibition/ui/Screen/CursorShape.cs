/*
 * Selects the pointer picture; being zero, Arrow is the default value.
 */
namespace Exhibition.Ui;

public enum CursorShape
{
    Arrow = 0,
    Hand = 1,
}
