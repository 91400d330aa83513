// A geography to pretend the device is in, for testing the consent flow (the SDK's values).
using Compline.Engine;

namespace Compline.Services;

public enum DebugGeography
{
    Disabled = 0,
    EEA = 1,
    NotEEA = 2,
}
