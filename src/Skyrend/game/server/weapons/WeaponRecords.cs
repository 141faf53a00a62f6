namespace Skyrend;

// Stand-ins until cannons and missile dodge grading are built: the records the server keeps lists of.

/// <summary>One cannon bullet still in flight.</summary>
public class InFlightBullet;

/// <summary>A missile dodge being graded.</summary>
public class InProgressMissileDodge;
