// One ad request: keywords and extras, built with AdRequest.Builder (or directly).
using Compline.Engine;

namespace Compline.Services;

/// <summary>
/// Carries the keywords and extras of a load; Builder gathers them in a private instance and Build
/// returns a copy, so further calls on the builder leave requests already built unchanged.
/// </summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();
    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);

    public sealed class Builder
    {
        readonly AdRequest _r = new();

        public Builder AddKeyword(string keyword)
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(keyword);
            // A repeated keyword is dropped; the comparison is case-sensitive.
            if (!_r.Keywords.Contains(keyword)) _r.Keywords.Add(keyword);
            return this;
        }

        public Builder AddExtra(string key, string value)
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(key);
            // A later value for the same key replaces the earlier one.
            _r.Extras[key] = value ?? "";
            return this;
        }

        public AdRequest Build()
        {
            var copy = new AdRequest();
            copy.Keywords.AddRange(_r.Keywords);
            foreach (var kv in _r.Extras) copy.Extras[kv.Key] = kv.Value;
            return copy;
        }
    }
}
