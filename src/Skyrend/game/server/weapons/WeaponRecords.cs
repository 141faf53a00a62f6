namespace Skyrend;

// Stand-ins until cannons and missile dodge grading are built: the records the server keeps lists of.

/// <summary>One cannon bullet still in flight.</summary>
public class InFlightBullet;

/// <summary>A missile dodge being graded.</summary>
public class InProgressMissileDodge;

/// <summary>A missile explosion kept for developers to inspect.</summary>
public class DebugMissileExplosion;
