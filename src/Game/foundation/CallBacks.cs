namespace HaulRoad.Foundation;

// Listener shapes of the event bus. A key's listeners all share one shape.

public delegate void CallBack();

public delegate void CallBack<T>(T arg1);

public delegate void CallBack<T, U>(T arg1, U arg2);

public delegate void CallBack<T, U, V>(T arg1, U arg2, V arg3);

public delegate R CallBackR<R>();

public delegate R CallBackR<T, R>(T arg1);

public delegate R CallBackR<T, U, R>(T arg1, U arg2);

public delegate R CallBackR<T, U, V, R>(T arg1, U arg2, V arg3);
