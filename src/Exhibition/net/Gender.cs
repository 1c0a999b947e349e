/*
 * Gives gender fixed numeric values; an unset field reads as Male, 0.
 */
namespace Exhibition.Net;

public enum Gender
{
    Male = 0,
    Female = 1,
}
