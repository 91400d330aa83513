// What answered an ad request. Every answer here comes from the house-ad source on this machine.
using Compline.Engine;

namespace Compline.Services;

public sealed class ResponseInfo
{
    public const string AdapterClassName = "HouseAdAdapter";

    readonly string _id;

    public ResponseInfo(string responseId) => _id = responseId;

    public string GetResponseId() => _id;
    public string GetMediationAdapterClassName() => AdapterClassName;

    public override string ToString() => $"{{ \"Response ID\": \"{_id}\", \"Mediation Adapter Class Name\": \"{AdapterClassName}\", \"Network\": \"none (house ads)\" }}";
}
