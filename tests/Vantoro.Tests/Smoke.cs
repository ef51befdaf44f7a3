/// <summary>
/// Passes whenever the test project compiles and the runner finds its tests.
/// </summary>
public class SmokeT { [Fact] public void Ok() => Assert.True(true); }
