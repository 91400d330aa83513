// A geography to pretend the device is in, for testing the consent flow (the SDK's values).
namespace Compline.Engine.Services;

public enum DebugGeography
{
    Disabled = 0,
    EEA = 1,
    NotEEA = 2,
}
