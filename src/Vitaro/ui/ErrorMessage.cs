using Vitaro.Net;

namespace Vitaro.Ui;

/// <summary>One row of the error popup's table: the text shown for a server error code.</summary>
public sealed class ErrorMessage
{
    public ServerError error;
    public string locaID = "";
}
