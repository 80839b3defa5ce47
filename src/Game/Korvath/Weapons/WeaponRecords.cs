namespace DorivIriver.Korvath;

// The laser records and beam live in LaserGun.cs, the void-zone ones in VoidZone.cs.
