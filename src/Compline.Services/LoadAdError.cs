// A load failure, with the response it came with.
using Compline.Engine;

namespace Compline.Services;

public sealed class LoadAdError : AdError
{
    readonly ResponseInfo _response;

    public LoadAdError(int code, string message, ResponseInfo response) : base(code, message) => _response = response;

    public ResponseInfo GetResponseInfo() => _response;
}
