/*
 * The C side of calls from Lua into native members.
 *
 * A compiled thunk is managed code: it must never raise a Lua error itself, because Lua raises errors with
 * longjmp, and a longjmp over a managed frame leaves the runtime's frame chain pointing into a dead stack. So a
 * thunk hands a failure back as a value (nil or false, then the message), and these C functions, which run
 * between Lua and the thunk with no managed frame below them, look at what it handed back and raise the failure
 * at the Lua caller's line. Without them the same checks run in small Lua wrappers, one Lua call more per call.
 *
 * The library links against nothing: the few Lua API functions it calls are handed over once, by address,
 * from the library the runtime already loaded.
 */

#include <stddef.h>

typedef struct lua_State lua_State;
typedef int (*lua_CFunction)(lua_State *L);
typedef ptrdiff_t lua_KContext;
typedef int (*lua_KFunction)(lua_State *L, int status, lua_KContext ctx);

#define LUA_TNIL 0
#define LUA_REGISTRYINDEX (-1000000 - 1000)
#define upvalue(i) (LUA_REGISTRYINDEX - (i))

/* How a thunk hands back its results; the same numbers as the managed enumeration. */
enum { RESULTS_NONE = 0, RESULTS_ONE = 1, RESULTS_FLAGGED = 2 };

static int (*api_gettop)(lua_State *L);
static void (*api_settop)(lua_State *L, int index);
static void (*api_pushvalue)(lua_State *L, int index);
static void (*api_rotate)(lua_State *L, int index, int n);
static int (*api_type)(lua_State *L, int index);
static int (*api_toboolean)(lua_State *L, int index);
static void *(*api_touserdata)(lua_State *L, int index);
static long long (*api_tointegerx)(lua_State *L, int index, int *isnum);
static int (*api_rawget)(lua_State *L, int index);
static void (*api_concat)(lua_State *L, int n);
static int (*api_error)(lua_State *L);
static void (*api_where)(lua_State *L, int level);
static void (*api_callk)(lua_State *L, int nargs, int nresults, lua_KContext ctx, lua_KFunction k);

/* Takes the Lua API functions, in the order of the declarations above; returns how many it expects. */
int skyrend_luacalls_init(void *const *functions, int count)
{
    if (count != 13) {
        return 13;
    }

    api_gettop = (int (*)(lua_State *))functions[0];
    api_settop = (void (*)(lua_State *, int))functions[1];
    api_pushvalue = (void (*)(lua_State *, int))functions[2];
    api_rotate = (void (*)(lua_State *, int, int))functions[3];
    api_type = (int (*)(lua_State *, int))functions[4];
    api_toboolean = (int (*)(lua_State *, int))functions[5];
    api_touserdata = (void *(*)(lua_State *, int))functions[6];
    api_tointegerx = (long long (*)(lua_State *, int, int *))functions[7];
    api_rawget = (int (*)(lua_State *, int))functions[8];
    api_concat = (void (*)(lua_State *, int))functions[9];
    api_error = (int (*)(lua_State *))functions[10];
    api_where = (void (*)(lua_State *, int))functions[11];
    api_callk = (void (*)(lua_State *, int, int, lua_KContext, lua_KFunction))functions[12];
    return 13;
}

/* Raises the message on top of the stack with the position of the Lua code that made the call. */
static int raise_at_caller(lua_State *L)
{
    api_where(L, 1);
    api_rotate(L, -2, 1);
    api_concat(L, 2);
    return api_error(L);
}

/* Looks at the n results a thunk left on top of the stack: raises its failure, or returns its results. */
static int finish(lua_State *L, int n, int results)
{
    if (results == RESULTS_FLAGGED) {
        if (n >= 1 && api_toboolean(L, -n)) {
            api_rotate(L, -n, -1);
            api_settop(L, -2);
            return n - 1;
        }
    } else if (!(n == 2 && api_type(L, -2) == LUA_TNIL)) {
        return n;
    }

    return raise_at_caller(L);
}

/* A bound method: upvalue 1 is the thunk, upvalue 2 how it hands back its results. */
int skyrend_luacalls_call(lua_State *L)
{
    lua_CFunction thunk = (lua_CFunction)api_touserdata(L, upvalue(1));
    int results = (int)api_tointegerx(L, upvalue(2), NULL);
    return finish(L, thunk(L), results);
}

/* Runs a fallback (a Lua C function answering true and results, or false and the message) on the values
 * from index 1 (2 without the object: a static table's fallback takes the key first) to the top, in place of
 * them. */
static int fallback(lua_State *L, int function, int keepObject)
{
    if (!keepObject) {
        api_rotate(L, 1, -1);
        api_settop(L, -2);
    }

    int given = api_gettop(L);
    api_pushvalue(L, function);
    api_rotate(L, 1, 1);
    api_callk(L, given, -1, 0, NULL);
    return finish(L, api_gettop(L), RESULTS_FLAGGED);
}

/*
 * __index of an instance (object, key): upvalue 1 the methods by name, 2 the getter thunks by name (light
 * userdata), 3 the fallback for every other key. A static table's __index (table, key) takes the same
 * upvalues; its getters read no object.
 */
static int index_with(lua_State *L, int keepObject)
{
    api_pushvalue(L, 2);
    if (api_rawget(L, upvalue(1)) != LUA_TNIL) {
        return 1;
    }

    api_settop(L, 2);
    api_pushvalue(L, 2);
    if (api_rawget(L, upvalue(2)) != LUA_TNIL) {
        lua_CFunction getter = (lua_CFunction)api_touserdata(L, -1);
        api_settop(L, keepObject);
        return finish(L, getter(L), RESULTS_ONE);
    }

    api_settop(L, 2);
    return fallback(L, upvalue(3), keepObject);
}

int skyrend_luacalls_index(lua_State *L) { return index_with(L, 1); }

int skyrend_luacalls_static_index(lua_State *L) { return index_with(L, 0); }

/*
 * __newindex (object, key, value): upvalue 1 the setter thunks by name (light userdata), 2 the fallback. A
 * setter reads the object at 1 and the value at 2; a static setter reads the value at 1.
 */
static int newindex_with(lua_State *L, int keepObject)
{
    api_settop(L, 3);
    api_pushvalue(L, 2);
    if (api_rawget(L, upvalue(1)) != LUA_TNIL) {
        lua_CFunction setter = (lua_CFunction)api_touserdata(L, -1);
        api_settop(L, 3);
        api_rotate(L, 2, -1);
        api_settop(L, 2);
        if (!keepObject) {
            api_rotate(L, 1, -1);
            api_settop(L, 1);
        }

        return finish(L, setter(L), RESULTS_NONE);
    }

    api_settop(L, 3);
    return fallback(L, upvalue(2), keepObject);
}

int skyrend_luacalls_newindex(lua_State *L) { return newindex_with(L, 1); }

int skyrend_luacalls_static_newindex(lua_State *L) { return newindex_with(L, 0); }

/* __call of a static table (table, arguments...): upvalue 1 the constructor thunk, which takes the arguments
 * without the table. */
int skyrend_luacalls_construct(lua_State *L)
{
    lua_CFunction thunk = (lua_CFunction)api_touserdata(L, upvalue(1));
    api_rotate(L, 1, -1);
    api_settop(L, -2);
    return finish(L, thunk(L), RESULTS_ONE);
}
