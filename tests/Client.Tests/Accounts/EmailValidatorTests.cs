/*
 * Pins down which typed texts EmailValidator accepts as an email address.
 */
using OnlineGame.Login;

namespace Client.Tests.Accounts;

public sealed class EmailValidatorTests
{
    /// <summary>
    /// Outer spaces and tabs are dropped before the check, so the second case passes; a display
    /// name, angle brackets, a second @ or a trailing dot makes the text more than a bare address
    /// and fails.
    /// </summary>
    [Theory]
    [InlineData("ali@example.ir", true)]
    [InlineData("  ali@example.ir \t", true)]
    [InlineData("ali.rezaei+hokm@mail.example.com", true)]
    [InlineData("ali@example.ir.", false)]
    [InlineData("Ali <ali@example.ir>", false)]
    [InlineData("<ali@example.ir>", false)]
    [InlineData("\"Ali\" ali@example.ir", false)]
    [InlineData("ali@", false)]
    [InlineData("@example.ir", false)]
    [InlineData("ali example.ir", false)]
    [InlineData("ali@@example.ir", false)]
    [InlineData("a@b@example.ir", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    public void The_trimmed_text_must_be_exactly_one_bare_address(string email, bool valid) =>
        Assert.Equal(valid, EmailValidator.IsValidEmail(email));
}
