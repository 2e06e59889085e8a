using Tessarine.Engine;

namespace Tessarine.Interface;

/// <summary>What one leaderboard row shows besides its rank: an icon (a country flag, or the player's arrow) and a name.</summary>
public readonly record struct PlayerInfo(Sprite? Country, string Username);
