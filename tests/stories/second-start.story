# The same device again: the stored token is checked, loading skips the pick dialog and the world follows.
#! after first-start.story
wait-scene 02 Account
wait-log user/check_token
wait-scene 03 Loading
wait-text Getting your closet ready…
# A group exists: the dialog is skipped and the scene pauses a second with every step done.
wait-log recommendation/do_have_group
wait-still
shot loading.png
wait-scene 05 World
