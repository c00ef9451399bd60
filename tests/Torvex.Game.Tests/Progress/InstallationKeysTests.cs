/*
 * Checks how InstallationKeys makes and hands out the RSA keys, and how RsaEncrypter behaves with
 * good and bad ones. A set has ten rows, each with a client pair and a server pair: the private
 * part stays with its owner and the public part goes to the other side, with the game also keeping
 * its own public parts. FirstRun takes the settings found and either adds a full set, does
 * nothing, or reports what is missing. The private part of client pair zero doubles as the key of
 * the preference store.
 */
using System.Security.Cryptography;
using System.Xml.Linq;
using Torvex.Game.Progress;
using Torvex.Protocol;

namespace Torvex.Game.Tests.Progress;

public class InstallationKeysTests
{
    // Twenty key pairs take a moment to make; one set serves every test here.
    static readonly KeySet Set = InstallationKeys.Generate();

    /// <summary>
    /// Both parts of a pair carry the same modulus, so comparing it tells whether two keys belong
    /// together.
    /// </summary>
    static string Modulus(string xml) => XElement.Parse(xml).Element("Modulus")!.Value;

    [Fact]
    public void A_set_gives_the_game_both_parts_of_its_pairs_and_the_servers_public_parts_and_the_server_the_rest()
    {
        Assert.Equal(InstallationKeys.GameNames().Order(), Set.Game.Keys.Order());
        Assert.Equal(InstallationKeys.ServerNames().Order(), Set.Server.Keys.Order());
        // The game holds 10 client public, 10 client private and 10 server public parts; the
        // server holds 10 client public and 10 server private parts.
        Assert.Equal((30, 20), (Set.Game.Count, Set.Server.Count));

        for (int k = 0; k < 10; k++)
        {
            var clientPublic = Set.Game[InstallationKeys.ClientPublic(k)];
            var clientPrivate = Set.Game[InstallationKeys.ClientPrivate(k)];
            var serverPublic = Set.Game[InstallationKeys.ServerPublic(k)];
            var serverPrivate = Set.Server[InstallationKeys.ServerPrivate(k)];
            Assert.Equal(clientPublic, Set.Server[InstallationKeys.ClientPublic(k)]);
            Assert.Equal(Modulus(clientPublic), Modulus(clientPrivate));
            Assert.Equal(Modulus(serverPublic), Modulus(serverPrivate));
            // These are the lengths of 1024-bit keys as XML. A public part is 172 characters of
            // modulus, 4 of exponent and 67 of tags, 243 in all.
            Assert.Equal((243, 915, 243, 915), (clientPublic.Length, clientPrivate.Length, serverPublic.Length, serverPrivate.Length));
            // D is the private exponent; finding it here would mean a private part is being handed
            // out as public.
            Assert.Null(XElement.Parse(clientPublic).Element("D"));
            Assert.Null(XElement.Parse(serverPublic).Element("D"));
        }
        // The 50 entries repeat 20 pairs: ten client moduli three times and ten server moduli
        // twice. Fewer distinct values would mean a pair was used for two rows or roles.
        var moduli = Set.Game.Values.Concat(Set.Server.Values).Select(Modulus).Distinct().Count();
        Assert.Equal(20, moduli);
    }

    /// <summary>
    /// Tries both directions in each row: the sender enciphers with the receiver's public part and
    /// the receiver deciphers with its own private part. FromXmlString replaces the key held, so
    /// two RSA objects serve all rows.
    /// </summary>
    [Fact]
    public void Each_row_works_across_the_two_sides()
    {
        using var game = RSA.Create();
        using var server = RSA.Create();
        var msg = "SetSaveGame^12^3^83456"u8.ToArray();
        for (int k = 0; k < 10; k++)
        {
            server.FromXmlString(Set.Server[InstallationKeys.ClientPublic(k)]);
            game.FromXmlString(Set.Game[InstallationKeys.ClientPrivate(k)]);
            Assert.Equal(msg, game.Decrypt(server.Encrypt(msg, RSAEncryptionPadding.Pkcs1), RSAEncryptionPadding.Pkcs1));

            game.FromXmlString(Set.Game[InstallationKeys.ServerPublic(k)]);
            server.FromXmlString(Set.Server[InstallationKeys.ServerPrivate(k)]);
            Assert.Equal(msg, server.Decrypt(game.Encrypt(msg, RSAEncryptionPadding.Pkcs1), RSAEncryptionPadding.Pkcs1));
        }
    }

    /// <summary>
    /// Three constants name the same setting. If one drifted, the store would look for its key
    /// under a name the generator does not write.
    /// </summary>
    [Fact]
    public void The_store_reads_and_writes_with_the_private_part_of_client_pair_zero()
    {
        Assert.Equal("rsa.client.0.private", RsaEncrypter.PRIVATE_KEY);
        Assert.Equal("rsa.client.0.private", SaveGame.PRIVATE_KEY);
        Assert.Equal("rsa.client.0.private", InstallationKeys.ClientPrivate(0));
        var w = new ProgressWorld(storeKey: Set.Game[InstallationKeys.StoreKey]);
        var rsa = new RsaEncrypter();
        Assert.Equal("LEVELS", rsa.Decrypt(rsa.Encrypt("LEVELS")));
        Assert.Empty(w.Log.Lines);
    }

    [Fact]
    public void A_first_run_without_keys_adds_a_set_to_the_settings_it_found()
    {
        var existing = new Dictionary<string, string> { ["server.url"] = "https://example.invalid/" };
        var run = InstallationKeys.FirstRun(existing);

        Assert.NotNull(run.GameSettingsToSave);
        Assert.NotNull(run.ServerSettings);
        Assert.False(run.Incomplete);
        // The settings passed in are left alone; the keys go into the returned dictionary. A
        // complete set does not count as "part of a set" either, as the next check shows.
        Assert.False(InstallationKeys.HoldsPartOfASet(existing));
        Assert.False(InstallationKeys.HoldsPartOfASet(run.GameSettingsToSave!));
        Assert.Equal("https://example.invalid/", run.GameSettingsToSave!["server.url"]);
        // One setting found plus the 30 game keys.
        Assert.Equal(31, run.GameSettingsToSave.Count);
        Assert.Equal(Set.Server.Keys.Order(), run.ServerSettings!.Keys.Order());
        Assert.Equal(run.GameSettingsToSave[InstallationKeys.ClientPublic(3)], run.ServerSettings[InstallationKeys.ClientPublic(3)]);

        // Running again on the saved settings must change nothing, or a restart would replace the
        // store key and make earlier values unreadable.
        var second = InstallationKeys.FirstRun(run.GameSettingsToSave);
        Assert.Equal((null, null, 0), (second.GameSettingsToSave, second.ServerSettings, second.Missing.Count));
    }

    [Fact]
    public void Part_of_a_set_is_never_replaced_and_what_is_missing_is_named()
    {
        // ToDictionary makes a copy, so the set shared by the tests stays whole. One name is
        // removed and another left empty; both count as missing.
        var partial = Set.Game.Where(kv => kv.Key != InstallationKeys.ServerPublic(4)).ToDictionary();
        partial[InstallationKeys.ClientPublic(9)] = "";
        var run = InstallationKeys.FirstRun(partial);

        Assert.True(run.Incomplete);
        Assert.True(InstallationKeys.HoldsPartOfASet(partial));
        Assert.Null(run.GameSettingsToSave);
        Assert.Null(run.ServerSettings);
        Assert.Equal(new[] { InstallationKeys.ClientPublic(9), InstallationKeys.ServerPublic(4) }, run.Missing.Order());
    }

    /// <summary>
    /// One key is well formed but has no private part, the other is broken XML.
    /// </summary>
    [Theory]
    [InlineData("public")]
    [InlineData("garbage")]
    public void A_store_key_that_cannot_decipher_is_reported_without_showing_it(string kind)
    {
        var key = kind == "public" ? Set.Game[InstallationKeys.ClientPublic(0)] : "<RSAKeyValue><Modulus>AAA";
        var w = new ProgressWorld(storeKey: key);
        var rsa = new RsaEncrypter();

        Assert.False(rsa.HasKey);
        // A public part could encipher, but nothing could read the result back, so writing is
        // refused as well.
        Assert.Null(rsa.Encrypt("x"));
        Assert.Null(rsa.Decrypt(TestKeys.Encipher(TestKeys.Store, "x")));
        // Construction and three uses leave a single line, so the problem is not reported per
        // call.
        var line = Assert.Single(w.Log.Errors);
        Assert.Contains("not a usable key pair", line, StringComparison.Ordinal);
        Assert.DoesNotContain("Modulus", line, StringComparison.Ordinal);
        Assert.DoesNotContain(kind == "public" ? Modulus(key) : "AAA", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// PKCS#1 padding takes 11 of the 128 bytes, so 117 single-byte characters fit and 118 do not.
    /// Bad input gives null in both directions, and callers must check for it.
    /// </summary>
    [Fact]
    public void The_cipher_never_throws_on_what_it_is_given()
    {
        new ProgressWorld();
        var rsa = new RsaEncrypter();
        Assert.Null(rsa.Encrypt(null));
        Assert.Null(rsa.Decrypt(null));
        Assert.Null(rsa.Encrypt(new string('x', 118)));
        Assert.NotNull(rsa.Encrypt(new string('x', 117)));
        Assert.Null(rsa.Decrypt("%%%"));
        Assert.Null(rsa.Decrypt(Convert.ToBase64String(new byte[129])));
    }
}
