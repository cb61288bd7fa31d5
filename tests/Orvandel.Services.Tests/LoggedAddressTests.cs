namespace Orvandel.Services.Tests;

public sealed class LoggedAddressTests
{
    [Theory]
    [InlineData("https://db.example.org/score/2026/3/7.json?auth=eyJhbGciOi", "https://db.example.org/score/2026/3/7.json?auth=…")]
    [InlineData("https://s.example.org/v0/b/x/o/images%2Fa.jpg?alt=media&token=9f3c", "https://s.example.org/v0/b/x/o/images%2Fa.jpg?alt=…&token=…")]
    [InlineData("https://id.example.org/v1/accounts:signInWithIdp?key=AIza", "https://id.example.org/v1/accounts:signInWithIdp?key=…")]
    [InlineData("http://127.0.0.1:5791/device", "http://127.0.0.1:5791/device")]
    [InlineData("https://user:secret@example.org/a?b&&c=1#frag", "https://example.org/a?b=…&c=…")]
    [InlineData("not an address", "(not a web address)")]
    public void OnlyTheQuerysKeysAreShown(string address, string shown) => Assert.Equal(shown, LoggedAddress.Of(address));
}
