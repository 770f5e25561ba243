namespace Vantric.Shell;

// The names are the game's own (stored as integers under the cloud settings keys).
#pragma warning disable CA1707

/// <summary>Whether the game signs in to the games service by itself.</summary>
public enum CLOUD_LOGIN_MODE { AUTO = 0, ON = 1, OFF = 2 }

/// <summary>Whether progress is synchronised with the cloud save.</summary>
public enum CLOUD_SYNC_MODE { AUTO = 0, ON = 1, OFF = 2 }

/// <summary>What a save does besides writing the local file.</summary>
public enum CLOUD_SAVE_MODE { NONE = 0, SYNC = 1, SYNC_DOWN_ONLY = 2, SYNC_WITH_ACHIEVEMENTS = 3, RESET = 4, RESET_ALL = 5, RESET_DAILY = 6 }
