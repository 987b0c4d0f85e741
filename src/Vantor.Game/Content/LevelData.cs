namespace Vantor.Game.Content;

/// <summary>One level as a run builds it: its battlefield and its spawners, read from its two data files.</summary>
public sealed record LevelData(int Index, string BattlefieldFile, BattlefieldLayout Battlefield, string SpawnersFile, SpawnerLayout Spawners);
