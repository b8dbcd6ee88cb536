namespace zeqEventSystem;

// Moments a player should hear (and often see): raised where they happen, heard by the soundscape and by
// anything else that gives feedback. A new moment gets a class here and one line where it happens; the
// soundscape maps it to a cue. Arguments say how big the moment was, in the units named.

/// <summary>A zombie was knocked down (by the car or a bullet), with the car's speed in m/s (0 for a bullet).</summary>
public sealed class ZombieHit : AEvent<float> { }

/// <summary>A zombie went to pieces on the car's blades, with the car's speed in m/s.</summary>
public sealed class ZombieShattered : AEvent<float> { }

/// <summary>A zombie got caught on the front of the car and rides along.</summary>
public sealed class ZombieStuck : AEvent { }

/// <summary>Money was earned on the road (a zombie's pay, a bonus), with the amount.</summary>
public sealed class MoneyEarned : AEvent<int> { }

/// <summary>The car's gun fired one shot.</summary>
public sealed class GunFired : AEvent { }

/// <summary>A breakable box on the road was smashed.</summary>
public sealed class BoxSmashed : AEvent { }

/// <summary>The car ran into something solid (a wall, an obstacle), with the speed at which they met in m/s.</summary>
public sealed class CarBumped : AEvent<float> { }

/// <summary>A wall or obstacle was broken through (by the car or a heavy zombie).</summary>
public sealed class WallBroken : AEvent { }

/// <summary>The fuel dropped into its warning band.</summary>
public sealed class LowFuel : AEvent { }

/// <summary>The car landed after a jump that pays an air-time bonus, with the seconds in the air.</summary>
public sealed class AirTimeBonus : AEvent<float> { }
