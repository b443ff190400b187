# After the post preview: the posts board, newest first, shows the new post with its picture.
#! after post-preview.story
#! window 450x800
#! args --demo-lists
timeout 60
wait-log lists demo: page 0
wait-text Spring look, pastel all the way!
wait-still
shot post-posted.png
quit
