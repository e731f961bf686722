/*
 * Checks the format and spread of generated invitation codes, and the lobby directory that keeps
 * live codes unique. The directory draws from a generator, redraws when a code is already held,
 * and frees a code on release. Tests pass in their own generator where they need to force
 * collisions.
 */
using Brellin.Server.Matchmaker;

namespace Brellin.Server.Tests;

public class InvitationCodeTests
{
    [Fact]
    public void Generated_codes_are_six_characters_from_the_alphabet_and_spread_over_it()
    {
        var seen = new HashSet<char>();
        for (var i = 0; i < 2000; i++)
        {
            var code = InvitationCode.Generate();
            Assert.True(InvitationCode.IsValid(code), code);
            seen.UnionWith(code);
        }
        // 12,000 draws from 32 symbols: a source stuck on part of the alphabet would miss some.
        Assert.Equal(InvitationCode.Alphabet.Length, seen.Count);
        // Generated codes leave out characters that are easily confused, although IsValid accepts
        // them: "000000" passes below but is never drawn.
        Assert.DoesNotContain(seen, c => "O0I1".Contains(c, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("AB12C9", true)]
    [InlineData("ZZZZZZ", true)]
    [InlineData("000000", true)]
    [InlineData("ab12c9", false)]
    [InlineData("AB12C", false)]
    [InlineData("AB12C9X", false)]
    [InlineData("AB-2C9", false)]
    [InlineData("ÄB12C9", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Validity_follows_the_code_format(string? code, bool valid) =>
        Assert.Equal(valid, InvitationCode.IsValid(code));

    [Fact]
    public void The_directory_never_hands_out_a_code_a_live_lobby_holds()
    {
        // The first claim uses one draw. The second rejects two repeats before reaching BBBBBB, so
        // exactly four draws are needed, and a fifth would throw on the empty queue.
        var draws = new Queue<string>(["AAAAAA", "AAAAAA", "AAAAAA", "BBBBBB"]);
        var directory = new InMemoryLobbyDirectory(() => draws.Dequeue());

        Assert.Equal("AAAAAA", directory.ClaimNewCode());
        Assert.Equal("BBBBBB", directory.ClaimNewCode());
        Assert.Equal(2, directory.Count);
    }

    [Fact]
    public void A_released_code_can_be_claimed_again()
    {
        var directory = new InMemoryLobbyDirectory();
        Assert.True(directory.TryClaim("QWERTY"));
        Assert.False(directory.TryClaim("QWERTY"));
        // Releasing must both remove the code from lookups and make it claimable again.
        directory.Release("QWERTY");
        Assert.False(directory.Contains("QWERTY"));
        Assert.True(directory.TryClaim("QWERTY"));
    }

    [Fact]
    public void A_directory_whose_generator_only_collides_fails_instead_of_looping()
    {
        var directory = new InMemoryLobbyDirectory(() => "SAME00");
        // The first claim succeeds and takes the only code there is, so the next one can only
        // collide and has to give up with an exception.
        directory.ClaimNewCode();
        Assert.Throws<InvalidOperationException>(directory.ClaimNewCode);
    }

    [Fact]
    public void Many_live_lobbies_hold_distinct_codes()
    {
        var directory = new InMemoryLobbyDirectory();
        // ToList runs the claims once; without it, Count and Distinct would each claim a new set
        // of codes.
        var codes = Enumerable.Range(0, 20_000).Select(_ => directory.ClaimNewCode()).ToList();
        Assert.Equal(codes.Count, codes.Distinct(StringComparer.Ordinal).Count());
    }
}
