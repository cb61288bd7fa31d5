namespace Orvandel;

/// <summary>The kind of sign-in the player used last, remembered between launches as its number.</summary>
public enum Authtypes
{
    None = 0,
    Facebook = 1,
}
