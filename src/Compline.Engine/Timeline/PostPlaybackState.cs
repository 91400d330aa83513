namespace Compline.Engine;

/// <summary>What an activation track leaves its object as when the timeline stops.</summary>
public enum PostPlaybackState { Active = 0, Inactive = 1, Revert = 2, LeaveAsIs = 3 }
