namespace Content.Characters;

/// <summary>Every character model the game has.</summary>
public enum CharacterKind { Player, Runner, Brute, Gunner, BossTitan, BossHorned }
