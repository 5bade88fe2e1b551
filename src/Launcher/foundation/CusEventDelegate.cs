/// <summary>
/// Gives callbacks without a result one shape for up to three arguments.
/// </summary>
public delegate void CusEventDelegate();

public delegate void CusEventDelegate<in T>(T arg);

public delegate void CusEventDelegate<in T1, in T2>(T1 arg1, T2 arg2);

public delegate void CusEventDelegate<in T1, in T2, in T3>(T1 arg1, T2 arg2, T3 arg3);
