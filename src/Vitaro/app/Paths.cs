namespace Vitaro.App;

/// <summary>
/// The REST server's base addresses (settings). Requests go to <see cref="serverPath"/> +
/// "rest_interface.php" + the endpoint path. The program entry sets the production address
/// to the embedded server when no server is configured.
/// </summary>
public static class Paths
{
    public const string interfaceScript = "rest_interface.php";

    /// <summary>Production: an HTTPS address ending in the interface folder and a slash.</summary>
    public static string production { get; set; } = "https://vitaro.example/vitaro/";
    /// <summary>Test server: plain HTTP.</summary>
    public static string test { get; set; } = "http://test.vitaro.example/vitaro/";
    /// <summary>Local development server: plain HTTP.</summary>
    public static string local { get; set; } = "http://127.0.0.1:5080/vitaro/";

    public static string serverPath => production;

    /// <summary>Normalises a configured base address so it always ends in a slash.</summary>
    public static string WithTrailingSlash(string address) => address.EndsWith('/') ? address : address + "/";
}
