namespace Knockabout.Bench;

// placeholder: the lead replaces this file with the callbacks benchmark
public static class CallbacksBench { public static int Run(string[] a) => 0; }
