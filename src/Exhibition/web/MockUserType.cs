namespace Exhibition.Web;

/// <summary>Which list of the mock data base the signed-in mock user comes from.</summary>
public enum MockUserType
{
    Client = 0,
    Assistant = 1,
    Admin = 2,
}
