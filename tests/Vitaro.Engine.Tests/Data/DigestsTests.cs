using Vitaro.Engine.Data;

namespace Vitaro.Engine.Tests.Data;

public class DigestsTests
{
    [Fact]
    public void Known_digests_of_abc()
    {
        Assert.Equal(
            "ddaf35a193617abacc417349ae20413112e6fa4e89a97ea20a9eeee64b55d39a2192992a274fc1a836ba3c23a3feebbd454d4423643ce80e2a9ac94fa54ca49f",
            Digests.Sha512Hex("abc"u8.ToArray()));
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Digests.Sha256Hex("abc"));
        Assert.Equal("ungWv48Bz+pBQUDeXa4iI7ADYaOWF3qctBD/YfIAFa0=", Digests.Sha256Base64("abc"));
    }

    [Fact]
    public void Base64_round_trips_utf8_and_rejects_non_base64()
    {
        Assert.Equal("w6TDtsO8w58=", Digests.Utf8ToBase64("äöüß"));
        Assert.Equal("äöüß", Digests.Base64ToUtf8("w6TDtsO8w58="));
        Assert.Throws<ArgumentException>(() => Digests.FromBase64("not base64!"));
    }
}
