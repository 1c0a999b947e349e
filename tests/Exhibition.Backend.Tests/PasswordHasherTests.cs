/*
 * Tests PasswordHasher through Hash and Verify alone: which passwords match, what the stored text
 * carries and how damaged text is handled. Stored hashes are self-describing, with scheme,
 * iteration count, salt and hash separated by dollar signs.
 */
using Exhibition.Backend.Security;

namespace Exhibition.Backend.Tests;

public sealed class PasswordHasherTests
{
    private readonly PasswordHasher hasher = new(iterations: 1000);

    [Fact]
    public void A_hash_verifies_its_password_only()
    {
        var hash = hasher.Hash("correct horse");

        Assert.True(hasher.Verify("correct horse", hash));
        Assert.False(hasher.Verify("correct hors", hash));
        Assert.False(hasher.Verify(string.Empty, hash));
    }

    [Fact]
    public void Each_hash_has_its_own_salt_and_names_its_scheme_and_work()
    {
        var first = hasher.Hash("same");
        var second = hasher.Hash("same");

        Assert.NotEqual(first, second);
        Assert.StartsWith("pbkdf2-sha256$1000$", first, StringComparison.Ordinal);
        // A hasher set to 5 iterations still verifies a hash made with 1000, so the count must be
        // read from the stored text. Without that, changing the setting would lock out existing
        // users.
        Assert.True(new PasswordHasher(5).Verify("same", first));
    }

    [Fact]
    public void A_remembered_success_does_not_open_the_hash_to_another_password()
    {
        var hash = hasher.Hash("right");
        // The first success comes before the wrong password so that there is something to
        // remember; the last check shows that a failure in between doesn't spoil it.
        Assert.True(hasher.Verify("right", hash));

        Assert.False(hasher.Verify("wrong", hash));
        Assert.True(hasher.Verify("right", hash));
    }

    /// <summary>
    /// Each row must give false and not an exception: a count that is no number or zero, a salt
    /// that isn't base64, another scheme, empty parts.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("plain text")]
    [InlineData("pbkdf2-sha256$abc$c2FsdA==$aGFzaA==")]
    [InlineData("pbkdf2-sha256$0$c2FsdA==$aGFzaA==")]
    [InlineData("pbkdf2-sha256$1000$not base64$aGFzaA==")]
    [InlineData("pbkdf2-sha512$1000$c2FsdA==$aGFzaA==")]
    [InlineData("pbkdf2-sha256$1000$$")]
    public void A_damaged_stored_hash_never_verifies(string stored)
    {
        Assert.False(hasher.Verify("anything", stored));
    }
}
