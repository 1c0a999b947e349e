namespace Exhibition.Backend;

/// <summary>A seeded account that can sign in; listed at start so people can try the exhibition.</summary>
public sealed record DemoAccount(string Email, string Password, string Role, string Name, int UserId);
